/*
 * Draws the canvases registered with one runtime as batched 2D triangles and finds the graphics
 * under a screen point. Two handlers hook the frame: the early one hands control to the current
 * event system, the canvas one runs the draw pass. That pass steps fades, places and lays out the
 * sorted root canvases, flattens their transform trees into a draw list with one span per canvas,
 * then merges neighbouring items into batches. Drawing reads the list and spans that
 * UpdateCanvases has just filled, so that call must come first. Ray-casts walk the same trees
 * directly and do not use the draw list.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

/// <summary>The system clipboard as the input field sees it; the desktop backend may install its own.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard that lives in the process (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>
/// The interface toolkit's state in one runtime: the canvases, the glyph atlas, the clipboard and
/// the event systems. It hooks the runtime's frame: pointer events early in the frame, canvases
/// after the cameras.
/// </summary>
public sealed class UISystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<DrawItem> _drawList = new();
    private readonly List<CanvasSpan> _spans = new();
    private int _registrations;
    private FontAtlas? _atlas;

    // The batch being assembled for the device.
    private Vertex2D[] _batchVertices = new Vertex2D[4096];
    /// <summary>
    /// Both arrays only grow, in Append; Flush resets the counts and keeps the storage for the next
    /// batch.
    /// </summary>
    private int[] _batchIndices = new int[6144];
    private int _batchVertexCount, _batchIndexCount;
    private TextureHandle _batchTexture;
    /// <summary>
    /// The clip wanted by the pending batch, and the clip last sent to the device; null means
    /// unclipped. Flush compares the two to avoid repeated clip changes.
    /// </summary>
    private Rect? _batchClip, _deviceClip;

    internal UISystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, ProcessEvents, FramePart.UI);
        runtime.AddPhaseHandler(FramePhase.Canvases, DrawCanvases);
    }

    public static UISystem For(EngineRuntime runtime) => runtime.Services.Installed<UISystem>();

    public static UISystem Current => For(EngineRuntime.Current);

    public static UISystem? CurrentOrNull => EngineRuntime.CurrentOrNull is { } r ? For(r) : null;

    public EngineRuntime Runtime => _runtime;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The enabled selectables, for keyboard navigation between them.</summary>
    internal List<Selectable> Selectables { get; } = new();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The event system that handles input; the first one enabled, unless set.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The dynamic glyph atlas shared by every text of this runtime.</summary>
    public FontAtlas Atlas => _atlas ??= new FontAtlas(_runtime.Device);

    /// <summary>Draw calls issued for the canvases in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        // The number only goes up, so a canvas that is unregistered and registered again sorts
        // after its equals in SortingOrder.
        canvas.Registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// The graphic is stepped on each UpdateCanvases call until its StepFade returns false or it is
    /// destroyed; StepFades then drops it and clears Fading.
    /// </summary>
    internal void AddFade(Graphic g) => _fades.Add(g);

    private void ProcessEvents()
    {
        var es = EventSystem;
        if (es is null || !es.IsActiveAndEnabled)
            return;
        es.Process();
    }

    /// <summary>Root canvases, back to front.</summary>
    internal void SortedRoots(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
                into.Add(c);
        into.Sort(CanvasOrder.Instance);
    }

    /// <summary>
    /// Scratch list shared by UpdateCanvases and RaycastAll, each of which refills it first.
    /// Calling RaycastAll during layout or a rebuild would change the list while UpdateCanvases is
    /// still enumerating it.
    /// </summary>
    private readonly List<Canvas> _roots = new();

    /// <summary>Places, lays out and rebuilds every canvas without drawing (the draw pass does this first).</summary>
    public void UpdateCanvases()
    {
        // Fades move once per call, not once per frame, so an extra call to this method steps them
        // again.
        StepFades();
        SortedRoots(_roots);
        var screen = _runtime.Screen;
        foreach (var c in _roots)
        {
            // Placement comes before the layout that starts from the same RectTransform, and both
            // finish for all roots before any graphic is rebuilt.
            c.UpdatePlacement(screen.Width, screen.Height);
            LayoutSystem.Run(c.RectTransform);
        }
        // Rebuilding text can grow the atlas, which moves every glyph: rebuild until stable.
        for (int pass = 0; pass < 3; pass++)
        {
            // Reads the field rather than the Atlas property, so checking the stamp does not
            // create an atlas. If the stamp goes from 4 to 5 during a pass, the list is collected
            // again; if it is still 5 afterwards, the loop ends. The third pass is kept whatever
            // the stamp says.
            int stamp = _atlas?.Stamp ?? 0;
            _drawList.Clear();
            _spans.Clear();
            foreach (var c in _roots)
            {
                int start = _drawList.Count;
                Collect(c.Transform, c, 1f, null, true);
                _spans.Add(new CanvasSpan(c, start, _drawList.Count));
            }
            if ((_atlas?.Stamp ?? 0) == stamp)
                break;
        }
        // Uploaded once, after the passes, so the glyphs are on the device before DrawCanvases
        // issues its draws.
        _atlas?.Upload();
    }

    private void DrawCanvases()
    {
        UpdateCanvases();
        var device = _runtime.Device;
        int calls = 0;
        foreach (var span in _spans)
        {
            var canvas = span.Canvas;
            var toScreen = canvas.WorldToScreenMatrix;
            for (int i = span.Start; i < span.End; i++)
            {
                var item = _drawList[i];
                var g = item.Graphic;
                var m = g.RectTransform.LocalToWorldMatrix * toScreen;
                var verts = g.ScreenVertices(m, canvas);
                if (verts.Length == 0)
                    continue;
                // Skipped before the batch state is touched, so an item wholly outside its clip
                // does not split a batch.
                if (item.Clip is Rect clip && !clip.Overlaps(g.ScreenBounds))
                    continue;
                var mat = g.Material;
                var tex = mat?.Texture ?? g.MainTexture;
                // Only neighbours merge, because draw order must hold: textures A, A, B, A under
                // one clip take three draw calls, not two. The flush has to precede the two
                // assignments, since it draws with the old texture and clip.
                if (tex != _batchTexture || item.Clip != _batchClip)
                {
                    calls += Flush(device);
                    _batchTexture = tex;
                    _batchClip = item.Clip;
                }
                var tint = g.RendererColor;
                if (mat is not null)
                    tint *= mat.Tint;
                tint.A *= item.Alpha;
                Append(verts, g.BuiltIndices, tint);
            }
            // Batches end with their canvas, even if the next one starts with the same texture and
            // clip.
            calls += Flush(device);
        }
        // Leaves the device unclipped for whatever draws next, and matches the null that the next
        // frame starts from.
        if (_deviceClip is not null)
        {
            device.SetClip2D(null);
            _deviceClip = null;
        }
        LastDrawCalls = calls;
    }

    /// <summary>
    /// Adds a node before its children, in child order, so the list runs back to front. Alpha and
    /// clip are passed by value: what a node changes reaches its descendants but not its siblings.
    /// </summary>
    private void Collect(Transform t, Canvas canvas, float alpha, Rect? clip, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        Graphic? graphic = null;
        bool drawGraphic = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                // A nested canvas with its own sorting ends the walk here, so nothing of its
                // subtree joins this canvas's span. The isRoot flag keeps the starting canvas from
                // stopping its own walk.
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // A group of 0.5 inside another of 0.5 gives 0.25; with IgnoreParentGroups the
                    // inner one gives 0.5.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Graphic { Enabled: true } gr when graphic is null:
                    graphic = gr;
                    break;
            }
        }
        // A second loop, so that the graphic and the group alpha are known whatever the order of
        // the components. Only the first active mask counts.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D { IsActiveAndEnabled: true } mask && obj.RectTransform is not null)
            {
                // A mask's own graphic is not clipped by itself.
                if (mask is Mask { ShowMaskGraphic: false })
                    drawGraphic = false;
                if (graphic is not null && drawGraphic)
                    Add(graphic, canvas, alpha, clip);
                // Cleared so that the shared Add below does not list the graphic a second time,
                // under the mask's own clip.
                graphic = null;
                var r = mask.ClipRect(canvas);
                clip = clip is Rect outer ? Intersect(outer, r) : r;
                break;
            }
        }
        if (graphic is not null && drawGraphic)
            Add(graphic, canvas, alpha, clip);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], canvas, alpha, clip, false);
    }

    /// <summary>
    /// Rebuilds the graphic even when it is fully transparent, but lists it only if alpha is above
    /// zero. A rebuild that throws is logged and costs only this graphic its place in the list.
    /// </summary>
    private void Add(Graphic g, Canvas canvas, float alpha, Rect? clip)
    {
        if (g.SceneObject.RectTransform is null)
            return;
        g.DrawnBy = canvas;
        try
        {
            g.Rebuild();
        }
        catch (Exception ex)
        {
            Log.Exception($"Rebuilding '{g.Name}' failed:", ex);
            return;
        }
        if (alpha <= 0)
            return;
        _drawList.Add(new DrawItem(g, alpha, clip));
    }

    /// <summary>
    /// Rectangles that do not meet give an empty one, never a negative size: x ranges 0 to 10 and
    /// 20 to 30 yield 20 to 20.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>
    /// Indices are shifted by the vertices already in the batch: with 4 present, index 2 becomes 6.
    /// An array that is too small grows to double its size or to the exact need, whichever is
    /// larger.
    /// </summary>
    private void Append(ReadOnlySpan<Vertex2D> verts, ReadOnlySpan<int> indices, Color tint)
    {
        int baseIndex = _batchVertexCount;
        if (_batchVertexCount + verts.Length > _batchVertices.Length)
            Array.Resize(ref _batchVertices, Math.Max(_batchVertices.Length * 2, _batchVertexCount + verts.Length));
        if (_batchIndexCount + indices.Length > _batchIndices.Length)
            Array.Resize(ref _batchIndices, Math.Max(_batchIndices.Length * 2, _batchIndexCount + indices.Length));
        bool plain = tint == Color.White;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            if (!plain)
                v.Color *= tint;
            _batchVertices[baseIndex + i] = v;
        }
        _batchVertexCount += verts.Length;
        for (int i = 0; i < indices.Length; i++)
            _batchIndices[_batchIndexCount + i] = indices[i] + baseIndex;
        _batchIndexCount += indices.Length;
    }

    /// <summary>
    /// Returns the number of draw calls issued, 0 or 1, for the caller to sum. An empty batch
    /// leaves the device and its clip untouched.
    /// </summary>
    private int Flush(IGpuDevice device)
    {
        if (_batchIndexCount == 0)
        {
            _batchVertexCount = 0;
            return 0;
        }
        if (_batchClip != _deviceClip)
        {
            device.SetClip2D(_batchClip);
            _deviceClip = _batchClip;
        }
        device.DrawTriangles2D(_batchTexture, _batchVertices.AsSpan(0, _batchVertexCount), _batchIndices.AsSpan(0, _batchIndexCount));
        _batchVertexCount = 0;
        _batchIndexCount = 0;
        return 1;
    }

    private void StepFades()
    {
        var time = _runtime.Time;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (g.IsDestroyed || !g.StepFade(time))
            {
                g.Fading = false;
                _fades.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Every graphic under a screen point that accepts hits, front to back: later canvases and
    /// later-drawn graphics first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        SortedRoots(_roots);
        for (int ci = _roots.Count - 1; ci >= 0; ci--)
        {
            var canvas = _roots[ci];
            if (canvas.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true })
                continue;
            // Only this canvas's stretch is reversed. If the front canvas adds A, B and the one
            // behind adds C, D, the result is B, A, D, C.
            int start = results.Count;
            RaycastWalk(canvas.Transform, canvas, screenPoint, true, results, true);
            // Drawn back to front; hits are wanted front to back.
            results.Reverse(start, results.Count - start);
        }
        for (int i = 0; i < results.Count; i++)
        {
            // The result is a struct, so it is copied out, changed and written back. The index
            // given during the walk no longer holds after the reversal.
            var r = results[i];
            r.Index = i;
            results[i] = r;
        }
    }

    private static void RaycastWalk(Transform t, Canvas canvas, Vector2 p, bool blocks, List<RaycastResult> results, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        Graphic? graphic = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                // The return also drops the mask's own graphic, since graphics are tested only
                // after this loop; in drawing, that graphic escapes its own mask.
                case RectMask2D { IsActiveAndEnabled: true } mask when obj.RectTransform is not null:
                    // Points outside a mask reach nothing below it.
                    if (!canvas.ScreenToLocal(obj.RectTransform, p, out var lp) || !Inside(obj.RectTransform.Rect, lp))
                        return;
                    break;
                case Graphic { IsActiveAndEnabled: true } gr when graphic is null:
                    graphic = gr;
                    break;
            }
        }
        if (graphic is not null && blocks && graphic.RaycastTarget && obj.RectTransform is not null && graphic.Raycast(p, canvas))
            results.Add(new RaycastResult(graphic, canvas, p, results.Count));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            RaycastWalk(children[i], canvas, p, blocks, results, false);
    }

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    private static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private readonly record struct DrawItem(Graphic Graphic, float Alpha, Rect? Clip);

    private readonly record struct CanvasSpan(Canvas Canvas, int Start, int End);

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        /// <summary>
        /// List.Sort is not stable, so equal SortingOrder values need the registration number to
        /// keep a fixed order: the canvas registered later lies in front.
        /// </summary>
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.Registration.CompareTo(b.Registration);
        }
    }
}

/// <summary>One graphic under the pointer.</summary>
public struct RaycastResult
{
    public RaycastResult(Graphic graphic, Canvas canvas, Vector2 screenPosition, int index)
    {
        Graphic = graphic;
        Canvas = canvas;
        ScreenPosition = screenPosition;
        Index = index;
    }

    public Graphic Graphic;
    public Canvas Canvas;
    public Vector2 ScreenPosition;
    /// <summary>Position in the front-to-back list.</summary>
    public int Index;

    public readonly SceneObject SceneObject => Graphic.SceneObject;

    /// <summary>
    /// False for a default value, whose Graphic is null; check it before reading SceneObject, which
    /// goes through Graphic.
    /// </summary>
    public readonly bool IsValid => Graphic is not null;
}

/// <summary>Makes a canvas's graphics reachable by pointer ray-casts.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
