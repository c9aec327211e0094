/*
 * Draws the scene for a camera or for a pass's own view. RenderCamera takes a pooled scratch,
 * makes it current and hands it to the camera's pipeline; DrawView runs the whole sequence itself:
 * bind, clear, cull, build items, then opaque geometry, projections, sky and transparent geometry.
 * CullView must precede BuildDrawItems, and that the range draws, because each reads what the one
 * before left in the scratch. A nested draw gets its own scratch, and the outer one becomes
 * current again afterwards. The device's target is shared state, so RebindScene sets it again
 * before scene geometry is drawn.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

public sealed partial class RenderingService
{
    // Per-render scratch, pooled so that nested draws (a pass's own view inside a camera's frame) get their own.
    internal sealed class RenderScratch
    {
        public readonly ViewUniforms View = new();
        /// <summary>
        /// Visible, Meshes and Matrices are parallel: index v describes one culled renderer in all
        /// three. Only the first VisibleCount entries count, and the arrays must grow together.
        /// </summary>
        public Renderer[] Visible = new Renderer[256];
        public Mesh[] Meshes = new Mesh[256];
        public Matrix4x4[] Matrices = new Matrix4x4[256];
        public int VisibleCount;
        /// <summary>
        /// Items and Keys are parallel until they are sorted as a pair; only the first ItemCount
        /// entries are valid.
        /// </summary>
        public DrawItem[] Items = new DrawItem[512];
        public ulong[] Keys = new ulong[512];
        public int ItemCount;
        /// <summary>
        /// Items before this index are opaque, those from it up to ItemCount transparent. It holds
        /// only after BuildDrawItems has sorted the list.
        /// </summary>
        public int OpaqueEnd;
        /// <summary>
        /// Null until CullView has run on this scratch, which is how RebindScene knows there is no
        /// scene to go back to.
        /// </summary>
        public RenderView? RView;
        /// <summary>
        /// Null means the screen.
        /// </summary>
        public RenderTexture? SceneTarget;
        public PixelRect SceneViewport;
        public readonly Vector4[] Planes = new Vector4[6];
        /// <summary>
        /// Temporary targets of the command lists by id. The lists of one camera frame share them,
        /// so a later list can read what an earlier one drew.
        /// </summary>
        public readonly Dictionary<int, RenderTexture> CommandTargets = new();
    }

    internal struct DrawItem
    {
        /// <summary>
        /// An index into the scratch's parallel arrays, not a renderer, so culling again makes the
        /// existing items meaningless.
        /// </summary>
        public int Visible;
        public int SubMesh;
        public Material Material;
        /// <summary>
        /// The shader to draw with. Under a replacement it is not the material's own, though the
        /// material still supplies the values.
        /// </summary>
        public Shader Shader;
        public int Pass;
        public int Queue;
    }

    private readonly Stack<RenderScratch> _scratchPool = new();
    /// <summary>
    /// Kept apart from the scratch's Planes, which hold the view's frustum, and refilled for each
    /// projector.
    /// </summary>
    private readonly Vector4[] _projectorPlanes = new Vector4[6];
    private readonly List<RenderPass> _scenePasses = new();
    /// <summary>
    /// How many RenderCamera calls are on the stack; zero marks an outermost render.
    /// </summary>
    private int _renderDepth;

    /// <summary>Counts outermost camera renders (skinning and other per-render work runs once per value).</summary>
    internal int RenderSerial { get; private set; }

    /// <summary>The scratch of the draw in progress (the camera's, or a pass's own view inside it).</summary>
    internal RenderScratch? CurrentScratch { get; private set; }

    /// <summary>Passes every camera's list holds (shadow map, reflections, scene copy); each decides per camera whether it runs.</summary>
    public IReadOnlyList<RenderPass> ScenePasses => _scenePasses;

    /// <summary>
    /// Goes up only when the list really changes, so code that copied the list can tell that its
    /// copy is stale.
    /// </summary>
    internal int ScenePassVersion { get; private set; }

    public void AddScenePass(RenderPass pass)
    {
        if (_scenePasses.Contains(pass))
            return;
        _scenePasses.Add(pass);
        ScenePassVersion++;
    }

    public void RemoveScenePass(RenderPass pass)
    {
        if (_scenePasses.Remove(pass))
            ScenePassVersion++;
    }

    /// <summary>Hears every pass's time (a frame-time overlay); null for none.</summary>
    public IPassTimer? PassTimer { get; set; }

    /// <summary>The pass list of a camera (made on first use).</summary>
    public CameraPipeline PipelineOf(Camera cam) => cam.PipelineFor(this);

    private RenderScratch TakeScratch() => _scratchPool.Count > 0 ? _scratchPool.Pop() : new RenderScratch();

    /// <summary>
    /// Drops the references so that a pooled scratch does not keep renderers, meshes, materials or
    /// targets alive. The counts stay as they are, since Cull and BuildDrawItems reset them before
    /// use. The caller must not touch the scratch afterwards.
    /// </summary>
    private void ReturnScratch(RenderScratch s)
    {
        s.CommandTargets.Clear();
        Array.Clear(s.Visible, 0, s.VisibleCount);
        Array.Clear(s.Meshes, 0, s.VisibleCount);
        for (int i = 0; i < s.ItemCount; i++)
        {
            s.Items[i].Material = null!;
            s.Items[i].Shader = null!;
        }
        s.RView = null;
        s.SceneTarget = null;
        _scratchPool.Push(s);
    }

    /// <summary>Renders one camera into <paramref name="targetOverride"/> (or its own target or the screen).</summary>
    internal void RenderCamera(Camera cam, RenderTexture? targetOverride, Shader? replacement, string? replacementTag)
    {
        // Cameras can render other cameras from their callbacks, even in a circle. Depths 0 to 8
        // pass, so nine renders can be stacked and the tenth is refused with a warning.
        if (_renderDepth > 8)
        {
            Log.Warning($"Camera '{cam.Name}' was not rendered: cameras are nested too deeply.");
            return;
        }
        // Must be tested before the depth goes up; nested renders then share the serial of the
        // outermost one.
        if (_renderDepth == 0)
            RenderSerial++;
        var s = TakeScratch();
        var previous = Camera.Current;
        var previousScratch = CurrentScratch;
        _renderDepth++;
        try
        {
            Camera.Current = cam;
            CurrentScratch = s;
            // A missing tag becomes an empty string because BuildDrawItems reads the tag's length.
            cam.PipelineFor(this).Run(targetOverride, replacement, replacementTag ?? "", s);
            // Only targets that no list released itself are still here. They go back after the
            // whole pipeline has run, not after each list, so that lists can pass images on.
            foreach (var rt in s.CommandTargets.Values)
                Pool.Release(rt);
        }
        finally
        {
            // The outer camera and its scratch must be current again even when the pipeline
            // throws, or the outer frame would go on with this camera's data.
            _renderDepth--;
            Camera.Current = previous;
            CurrentScratch = previousScratch;
            ReturnScratch(s);
        }
    }

    /// <summary>Draws the scene as a pass's own view sees it, with a scratch of its own.</summary>
    internal void DrawView(RenderView view, RenderTexture? target)
    {
        var s = TakeScratch();
        var previous = CurrentScratch;
        CurrentScratch = s;
        // Set before any drawing, because RebindScene reads both to bind the target for the opaque
        // and the transparent range.
        s.SceneTarget = target;
        s.SceneViewport = view.Viewport;
        try
        {
            // The clear acts on whatever target is bound, so the binding has to come first.
            BindTarget(target, view.Viewport);
            ClearView(view);
            // Renderers are not told that they will be drawn here; that call is kept for a
            // camera's own view.
            CullView(view, s, raiseWillRender: false);
            BuildDrawItems(view, s);
            DrawOpaque(s);
            DrawProjectors(s);
            DrawSky(s);
            DrawTransparent(s);
        }
        finally
        {
            CurrentScratch = previous;
            ReturnScratch(s);
        }
        // This draw changed the bound target and the immediate matrices. The outer view gets its
        // own back before its remaining steps run.
        if (previous is not null)
            RebindScene(previous);
    }

    /// <summary>
    /// Clears the bound target by the view's flags; a value not listed here leaves the image and
    /// depth untouched.
    /// </summary>
    internal void ClearView(RenderView view)
    {
        var clearColor = view.BackgroundColor;
        switch (view.ClearFlags)
        {
            // A skybox view clears colour too, so the background colour shows where no sky
            // material is set and DrawSky draws nothing.
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Device.ClearTarget(ClearFlags.All, clearColor);
                break;
            case CameraClearFlags.Depth:
                Device.ClearTarget(ClearFlags.Depth | ClearFlags.Stencil, clearColor);
                break;
        }
    }

    /// <summary>Culls the scene for a view and, for a camera's own view, tells the visible renderers.</summary>
    internal void CullView(RenderView view, RenderScratch s, bool raiseWillRender)
    {
        s.RView = view;
        var pixel = view.Viewport;
        // Comes before the planes are extracted, since they are taken from the view-projection
        // this call sets up, and Cull then tests against those planes.
        s.View.Set(view.WorldToCamera, view.Projection, view.Position, view.NearClipPlane, view.FarClipPlane, pixel.Width, pixel.Height);
        FillSceneUniforms(s.View, view.Fog);
        ExtractPlanes(s.View.ViewProjection, s.Planes);
        Cull(view, s);
        // Components may ask for their passes here (reflections, scene copy, custom depth).
        if (raiseWillRender && view.Camera is { } cam)
            for (int i = 0; i < s.VisibleCount; i++)
                s.Visible[i].RaiseWillRender(cam);
    }

    /// <summary>Makes the scene target of the camera's frame current again after a pass drew elsewhere.</summary>
    internal void RebindScene(RenderScratch s)
    {
        if (s.RView is null)
            return;
        BindTarget(s.SceneTarget, s.SceneViewport);
        SetImmediateView(s.View.View, s.View.Projection);
    }

    /// <summary>
    /// Binds the scene again first, because a pass run in between may have drawn into another
    /// target.
    /// </summary>
    internal void DrawOpaque(RenderScratch s)
    {
        RebindScene(s);
        DrawRange(s, 0, s.OpaqueEnd);
    }

    internal void DrawTransparent(RenderScratch s)
    {
        RebindScene(s);
        DrawRange(s, s.OpaqueEnd, s.ItemCount);
    }

    /// <summary>
    /// Draws into the target already bound, without binding the scene itself. A missing or
    /// destroyed sky material, or other clear flags, means no sky.
    /// </summary>
    internal void DrawSky(RenderScratch s)
    {
        if (s.RView!.ClearFlags == CameraClearFlags.Skybox && Settings.Skybox is { } sky && !sky.IsDestroyed)
            DrawSky(sky, s.View);
    }

    /// <summary>
    /// Only a Behaviour has an enabled switch here; other components count as live until they are
    /// destroyed.
    /// </summary>
    internal static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>
    /// Calls one listener: moment 0 is before culling, 1 before rendering, anything else after it.
    /// An exception is logged and swallowed, so one failing listener cannot stop the camera's
    /// frame.
    /// </summary>
    internal static void Guard(ICameraListener l, Camera cam, int moment)
    {
        try
        {
            switch (moment)
            {
                case 0: l.OnPreCull(cam); break;
                case 1: l.OnPreRender(cam); break;
                default: l.OnPostRender(cam); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>
    /// Records the target in ActiveTarget together with the device call, so that the two agree.
    /// Null binds the screen.
    /// </summary>
    internal void BindTarget(RenderTexture? rt, PixelRect vp)
    {
        ActiveTarget = rt;
        Device.SetRenderTarget(rt is null ? RenderTargetHandle.Screen : rt.Target, vp);
    }

    private PixelRect _screenViewport;
    private bool _screenViewportSet;

    /// <summary>
    /// Leaves a rectangle for the next ScreenViewport call, which uses it up.
    /// </summary>
    internal void BindScreenViewport(PixelRect pixel)
    {
        _screenViewport = pixel;
        _screenViewportSet = true;
    }

    /// <summary>
    /// Copies a texture by drawing the full-screen triangle with identity matrices, so its vertices
    /// are taken as clip-space positions. The target, viewport and immediate view stay changed; the
    /// caller has to bind its own again.
    /// </summary>
    internal void BlitTo(Texture source, RenderTexture? dest, PixelRect vp)
    {
        var mat = BlitMaterial;
        mat.SetTexture(BuiltinKeywords.MainTexId, source);
        BindTarget(dest, vp);
        SetImmediateView(Matrix4x4.Identity, Matrix4x4.Identity);
        if (SetPass(mat, 0))
            DrawMeshNow(FullScreenTriangle, Matrix4x4.Identity, 0);
    }

    /// <summary>Full-screen passes into the screen keep to the camera's rectangle.</summary>
    internal PixelRect ScreenViewport()
    {
        // The rectangle serves once: the first call returns it and clears the flag, and the next
        // call gets the whole screen unless BindScreenViewport ran again.
        if (_screenViewportSet)
        {
            _screenViewportSet = false;
            return _screenViewport;
        }
        return new PixelRect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
    }

    /// <summary>
    /// With row vectors each clip coordinate is the dot product with a column, so -w &lt;= x
    /// becomes v · (c4 + c1) &gt;= 0 and x &lt;= w becomes v · (c4 - c1) &gt;= 0. Inside is the
    /// positive side of all six. The planes are not normalised, which is enough for the sign test
    /// in InFrustum but not for measuring distances.
    /// </summary>
    private static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        // clip = v * m; GL clip volume -w <= x, y, z <= w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>
    /// True unless the box lies wholly outside one plane. A box near a corner of the frustum can
    /// pass without touching it, which costs a draw but loses nothing visible.
    /// </summary>
    internal static bool InFrustum(Vector4[] planes, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            // The box's reach along the plane's normal, in the same scale as d. With d = -3 and r
            // = 2 even the nearest corner is at -1, so the box is outside; with r = 4 it reaches 1
            // and is kept.
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Fills the parallel arrays with renderers that are on a layer of the mask, have a material,
    /// can be prepared and touch the frustum. The planes must already be those of this view.
    /// </summary>
    private void Cull(RenderView view, RenderScratch s)
    {
        s.VisibleCount = 0;
        int mask = view.CullingMask;
        var list = Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // One bit per layer: layer 3 is seen when the mask contains 8.
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || r.MaterialCount == 0)
                continue;
            // Supplies the mesh and matrix to store for this view; a renderer that returns false
            // is left out.
            if (!r.Prepare(view, out var mesh, out var matrix))
                continue;
            if (!InFrustum(s.Planes, r.Bounds))
                continue;
            // Doubling all three together keeps one index valid for each of them.
            if (s.VisibleCount == s.Visible.Length)
            {
                Array.Resize(ref s.Visible, s.VisibleCount * 2);
                Array.Resize(ref s.Meshes, s.VisibleCount * 2);
                Array.Resize(ref s.Matrices, s.VisibleCount * 2);
            }
            s.Visible[s.VisibleCount] = r;
            s.Meshes[s.VisibleCount] = mesh;
            s.Matrices[s.VisibleCount] = matrix;
            s.VisibleCount++;
            r.MarkVisible(_frame);
        }
    }

    /// <summary>
    /// Turns the culled renderers into one item per material slot and shader pass, sorts them and
    /// finds where the transparent ones begin. Needs the result of CullView for the same view.
    /// </summary>
    internal void BuildDrawItems(RenderView view, RenderScratch s)
    {
        s.ItemCount = 0;
        var replacement = view.Replacement;
        var tag = view.ReplacementTag;
        var camPos = view.Position;
        var forward = Vector3.TransformNormal(MathX.Forward, view.CameraToWorld);
        for (int v = 0; v < s.VisibleCount; v++)
        {
            var r = s.Visible[v];
            var mesh = s.Meshes[v];
            // Depth along the view direction, measured to the centre of the bounds, not the
            // straight distance to the eye. It is negative behind the eye.
            float dist = Vector3.Dot(r.Bounds.Center - camPos, forward);
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                var mat = r.MaterialAt(slot);
                if (mat is null || mat.IsDestroyed)
                    continue;
                // A negative result means that this slot has nothing to draw in the mesh.
                int sub = r.SubMeshFor(slot, mesh);
                if (sub < 0)
                    continue;
                // With a tag, a material is drawn only if its own shader has that tag, and only
                // with the replacement passes that carry the same value: a material tagged Opaque
                // gets the passes tagged Opaque. With an empty tag, every live material is drawn
                // with the first replacement pass alone.
                if (replacement is not null)
                {
                    string? want = tag.Length == 0 ? null : mat.Shader.Tag(tag);
                    if (tag.Length > 0 && want is null)
                        continue;
                    for (int p = 0; p < replacement.PassCount; p++)
                    {
                        if (tag.Length > 0 && replacement.Passes[p].Tag(tag) != want)
                            continue;
                        // Queue and material stay those of the object, so a replaced view keeps
                        // the normal drawing order and material values.
                        AddItem(s, v, sub, mat, replacement, p, mat.RenderQueue, r.SortingOrder, dist);
                        if (tag.Length == 0)
                            break;
                    }
                }
                else
                {
                    var shader = mat.Shader;
                    for (int p = 0; p < shader.PassCount; p++)
                        AddItem(s, v, sub, mat, shader, p, mat.RenderQueue, r.SortingOrder, dist);
                }
            }
        }
        // Sorts the keys and moves the items with them; both arrays have to be passed so that they
        // stay matched.
        if (s.ItemCount > 1)
            Array.Sort(s.Keys, s.Items, 0, s.ItemCount);
        int opaqueEnd = 0;
        // A single split point is enough because the queue sits in the key's top bits, which puts
        // lower queues first.
        while (opaqueEnd < s.ItemCount && s.Items[opaqueEnd].Queue <= RenderQueue.LastOpaque)
            opaqueEnd++;
        s.OpaqueEnd = opaqueEnd;
    }

    private static void AddItem(RenderScratch s, int visible, int sub, Material mat, Shader shader, int pass, int queue, int sortingOrder, float dist)
    {
        if (s.ItemCount == s.Items.Length)
        {
            Array.Resize(ref s.Items, s.ItemCount * 2);
            Array.Resize(ref s.Keys, s.ItemCount * 2);
        }
        int n = s.ItemCount++;
        s.Items[n] = new DrawItem { Visible = visible, SubMesh = sub, Material = mat, Shader = shader, Pass = pass, Queue = queue };
        // Queue first; then sorting order; then distance: near first for opaque, far first for transparent.
        uint q = (uint)Math.Clamp(queue, 0, 65535);
        // Shifts the signed order into 0..65535 so that negative orders sort before positive ones:
        // -1 becomes 32767 and 0 becomes 32768.
        uint order = (uint)Math.Clamp(sortingOrder + 32768, 0, 65535);
        // Non-negative floats sort by their bits just as they do by value. A negative distance
        // would set the sign bit and land behind everything, so it counts as 0.
        float d = MathF.Max(0, dist);
        uint bits = BitConverter.SingleToUInt32Bits(d);
        // Inverting the bits reverses the order: distances 1 and 2 are 3F800000 and 40000000, and
        // inverted C07FFFFF and BFFFFFFF, so the farther one has the smaller key and is drawn
        // first.
        if (queue > RenderQueue.LastOpaque)
            bits = ~bits;
        // Bits 48 to 63 hold the queue, 32 to 47 the sorting order, 0 to 31 the distance. Queue
        // 2000, order 0 and distance 1 give 07D0 8000 3F800000 in hex.
        s.Keys[n] = ((ulong)q << 48) | ((ulong)order << 32) | bits;
    }

    /// <summary>
    /// Draws the items from index from up to but not including to, in sorted order, into the bound
    /// target. An unsupported shader or a missing variant skips just that item.
    /// </summary>
    private void DrawRange(RenderScratch s, int from, int to)
    {
        var view = s.RView!;
        bool inverted = view.InvertCulling;
        var sceneKeys = SceneKeywords(view.Fog);
        for (int i = from; i < to; i++)
        {
            ref var item = ref s.Items[i];
            var shader = item.Shader;
            if (!shader.IsSupported)
                continue;
            var r = s.Visible[item.Visible];
            // Material, scene and renderer keywords are joined, the view may change the set, and
            // the shader then resolves it to the set by which the variant is picked.
            var keys = shader.ResolveKeywords(view.Apply(item.Material.Keywords | sceneKeys | r.ExtraKeywords(this)));
            var variant = shader.GetVariant(item.Pass, keys, Device);
            if (variant is null)
                continue;
            ref var matrix = ref s.Matrices[item.Visible];
            var obj = ObjectUniforms.For(matrix, s.View);
            r.FillObjectUniforms(ref obj, this);
            var state = shader.Passes[item.Pass].State;
            // A mirroring matrix, one with a negative determinant, turns the triangles' winding
            // around, and so does a view with inverted culling. One of the two flips the front
            // face; both together cancel out.
            state.FrontFaceClockwise = !(inverted ^ (matrix.GetDeterminant() < 0));
            Device.SetRenderState(state);
            variant.Apply(item.Material, Globals, s.View, obj, this);
            var mesh = s.Meshes[item.Visible];
            var handle = mesh.Upload(Device);
            var (start, count) = mesh.Range(item.SubMesh);
            Device.DrawMesh(handle, start, count);
            FrameDrawCalls++;
        }
    }

    /// <summary>
    /// Draws the passes of the sky material over the full-screen triangle. A pass without a variant
    /// ends the sky, so later passes are not drawn either.
    /// </summary>
    private void DrawSky(Material sky, ViewUniforms view)
    {
        var shader = sky.Shader;
        var keys = shader.ResolveKeywords(sky.Keywords | Globals.Keywords);
        for (int p = 0; p < shader.PassCount; p++)
        {
            var variant = shader.GetVariant(p, keys, Device);
            if (variant is null)
                return;
            var state = shader.Passes[p].State;
            state.FrontFaceClockwise = true;
            Device.SetRenderState(state);
            var obj = ObjectUniforms.For(Matrix4x4.Identity, view);
            // The triangle's vertices already cover the screen in clip space, so the camera's
            // transform must not move them.
            obj.MVP = Matrix4x4.Identity;
            variant.Apply(sky, Globals, view, obj, this);
            var tri = FullScreenTriangle;
            var (start, count) = tri.Range(0);
            Device.DrawMesh(tri.Upload(Device), start, count);
            FrameDrawCalls++;
        }
    }

    /// <summary>
    /// Draws each receiver's geometry again with the projector's material on top of what is in the
    /// target. It binds nothing, so the scene has to be bound, and it uses the culled list, not the
    /// draw items.
    /// </summary>
    internal void DrawProjectors(RenderScratch s)
    {
        if (Projectors.Count == 0)
            return;
        var view = s.RView!;
        // A view drawn with a replacement shader (a shadow image) shows no projections.
        if (view.Replacement is not null)
            return;
        bool inverted = view.InvertCulling;
        var sceneKeys = SceneKeywords(view.Fog);
        var planes = _projectorPlanes;
        for (int pi = 0; pi < Projectors.Count; pi++)
        {
            var pj = Projectors[pi];
            if (!pj.IsActiveAndEnabled || pj.Material is not { } mat || mat.IsDestroyed)
                continue;
            var pvp = pj.ViewProjection;
            bool clipped = false;
            ExtractPlanes(pvp, planes);
            var shader = mat.Shader;
            var keys = shader.ResolveKeywords(view.Apply(mat.Keywords | sceneKeys));
            for (int v = 0; v < s.VisibleCount; v++)
            {
                var r = s.Visible[v];
                if (!r.ReceiveProjectors || (pj.IgnoreLayers & (1 << r.SceneObject.Layer)) != 0)
                    continue;
                // The first material alone decides whether a renderer counts as transparent and so
                // receives no projection.
                if (r.MaterialAt(0) is { } m0 && m0.RenderQueue > RenderQueue.LastOpaque)
                    continue;
                if (!InFrustum(planes, r.Bounds))
                    continue;
                // Only the pixels where the receiver lies inside the projector's volume can change.
                var rect = ReceiverRect(pvp, r.Bounds, s.View.ViewProjection, s.SceneViewport);
                // An empty rectangle skips the receiver. Null does not match this pattern, so an
                // undecided case goes on and is drawn with the full viewport as its scissor.
                if (rect is { Width: 0 })
                    continue;
                Device.SetScissor(rect ?? s.SceneViewport);
                clipped = true;
                var mesh = s.Meshes[v];
                ref var matrix = ref s.Matrices[v];
                var obj = ObjectUniforms.For(matrix, s.View);
                // Takes object space straight to the projector's clip space, in row-vector order:
                // object to world first, then world to projector.
                obj.Projector = matrix * pvp;
                for (int p = 0; p < shader.PassCount; p++)
                {
                    var variant = shader.GetVariant(p, keys, Device);
                    if (variant is null)
                        break;
                    var state = shader.Passes[p].State;
                    state.FrontFaceClockwise = !(inverted ^ (matrix.GetDeterminant() < 0));
                    Device.SetRenderState(state);
                    variant.Apply(mat, Globals, s.View, obj, this);
                    var handle = mesh.Upload(Device);
                    for (int slot = 0; slot < r.MaterialCount; slot++)
                    {
                        int sub = r.SubMeshFor(slot, mesh);
                        if (sub < 0) continue;
                        var (start, count) = mesh.Range(sub);
                        Device.DrawMesh(handle, start, count);
                        FrameDrawCalls++;
                    }
                }
            }
            // The last receiver's scissor would otherwise cut off later drawing; it is put back
            // only if one was set.
            if (clipped)
                Device.SetScissor(s.SceneViewport);
        }
    }

    /// <summary>
    /// The pixels of <paramref name="viewport"/> where the box <paramref name="bounds"/> and the volume
    /// of <paramref name="volume"/> (a view-projection) overlap, seen through <paramref name="viewProjection"/>:
    /// the bounds of the corners of their intersection. Empty when they do not overlap or it is off
    /// screen, null when it cannot say (the overlap reaches behind the eye).
    /// </summary>
    internal static PixelRect? ReceiverRect(in Matrix4x4 volume, Bounds bounds, in Matrix4x4 viewProjection, PixelRect viewport)
    {
        // A volume that cannot be inverted has no corners to compute, so the answer is unknown,
        // not empty.
        if (!Matrix4x4.Invert(volume, out var inv) || viewport.Width <= 0 || viewport.Height <= 0)
            return null;
        Vector3 bmin = bounds.Center - bounds.Extents, bmax = bounds.Center + bounds.Extents;
        Span<Vector3> a = stackalloc Vector3[8];    // the volume's corners in the world
        Span<Vector3> b = stackalloc Vector3[8];    // the box's corners
        // The bits of c choose the side on each axis: bit 0 is x, bit 1 y, bit 2 z. Corner 5 is
        // high x, low y, high z. Corners whose numbers differ in one bit therefore share an edge.
        for (int c = 0; c < 8; c++)
        {
            var w = Vector4.Transform(new Vector4((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1, 1), inv);
            // Such a corner lies practically at infinity and cannot be divided by w.
            if (MathF.Abs(w.W) < 1e-12f)
                return null;
            a[c] = new Vector3(w.X, w.Y, w.Z) / w.W;
            b[c] = new Vector3((c & 1) == 0 ? bmin.X : bmax.X, (c & 2) == 0 ? bmin.Y : bmax.Y, (c & 4) == 0 ? bmin.Z : bmax.Z);
        }
        var acc = new RectAccumulator(viewProjection);
        // The tolerance keeps points computed to lie exactly on a face from being rejected through
        // rounding.
        const float eps = 1e-4f;
        bool InBox(Vector3 p) => p.X >= bmin.X - eps && p.Y >= bmin.Y - eps && p.Z >= bmin.Z - eps && p.X <= bmax.X + eps && p.Y <= bmax.Y + eps && p.Z <= bmax.Z + eps;
        bool InVolume(Vector3 p, in Matrix4x4 m)
        {
            var q = Vector4.Transform(new Vector4(p, 1), m);
            float t = MathF.Abs(q.W) * (1 + 1e-4f) + 1e-6f;
            return q.W > 0 && MathF.Abs(q.X) <= t && MathF.Abs(q.Y) <= t && MathF.Abs(q.Z) <= t;
        }
        // The overlap of two convex solids is spanned by the corners of each that lie in the other
        // and by the points where edges of one cross faces of the other. This loop finds the first
        // kind, the next one the second.
        for (int c = 0; c < 8; c++)
        {
            if (InBox(a[c]))
                acc.Add(a[c]);
            if (InVolume(b[c], volume))
                acc.Add(b[c]);
        }
        // Edges of each solid crossing the faces of the other (corners differing in one bit).
        for (int c = 0; c < 8; c++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int d = c | bit;
                // Bit already set means the edge is reached from its other end, so each of the 12
                // edges is handled once.
                if (d == c)
                    continue;
                // The volume's edge against the box's six planes.
                for (int axis = 0; axis < 3; axis++)
                    for (int side = 0; side < 2; side++)
                    {
                        float plane = side == 0 ? bmin[axis] : bmax[axis];
                        float pa = a[c][axis], pb = a[d][axis];
                        // Both ends on the same side means no crossing. Equal values mean an edge
                        // parallel to the plane, which would divide by zero below.
                        if ((pa - plane) * (pb - plane) > 0 || pa == pb)
                            continue;
                        var p = Vector3.Lerp(a[c], a[d], (plane - pa) / (pb - pa));
                        if (InBox(p))
                            acc.Add(p);
                    }
                // The box's edge against the volume's six planes, in its clip space.
                var qa = Vector4.Transform(new Vector4(b[c], 1), volume);
                var qb = Vector4.Transform(new Vector4(b[d], 1), volume);
                for (int axis = 0; axis < 3; axis++)
                    for (int sign = -1; sign <= 1; sign += 2)
                    {
                        // Signed distance to the face x, y or z = ±w, taken before the divide by
                        // w, where it still changes linearly along the edge. With fa = -1 and fb =
                        // 3 the crossing is at -1 / -4 = 0.25 of the way.
                        float fa = qa[axis] - sign * qa.W, fb = qb[axis] - sign * qb.W;
                        if (fa * fb > 0 || fa == fb)
                            continue;
                        var p = Vector3.Lerp(b[c], b[d], fa / (fa - fb));
                        if (InVolume(p, volume))
                            acc.Add(p);
                    }
            }
        return acc.Rect(viewport);
    }

    /// <summary>
    /// Gathers the bounds of projected points in -1..1 screen coordinates and turns them into
    /// pixels. The limits start inverted, so the first point sets all four.
    /// </summary>
    private struct RectAccumulator
    {
        private readonly Matrix4x4 _vp;
        private float _x0, _y0, _x1, _y1;
        private bool _any, _behind;

        public RectAccumulator(in Matrix4x4 viewProjection)
        {
            _vp = viewProjection;
            _x0 = _y0 = float.MaxValue;
            _x1 = _y1 = float.MinValue;
        }

        public void Add(Vector3 world)
        {
            var q = Vector4.Transform(new Vector4(world, 1), _vp);
            // A point at or behind the eye has no usable screen position. One such point makes the
            // whole result unknown, whatever the others gave.
            if (q.W <= 1e-5f)
            {
                _behind = true;
                return;
            }
            float x = q.X / q.W, y = q.Y / q.W;
            _x0 = MathF.Min(_x0, x); _x1 = MathF.Max(_x1, x);
            _y0 = MathF.Min(_y0, y); _y1 = MathF.Max(_y1, y);
            _any = true;
        }

        public readonly PixelRect? Rect(PixelRect viewport)
        {
            if (_behind)
                return null;
            if (!_any)
                return new PixelRect(viewport.X, viewport.Y, 0, 0);
            // Clamping to the visible range leaves x0 above x1 for something wholly to the right,
            // and the size test below turns that into an empty rectangle.
            float x0 = MathF.Max(_x0, -1), y0 = MathF.Max(_y0, -1), x1 = MathF.Min(_x1, 1), y1 = MathF.Min(_y1, 1);
            // One pixel of margin against rounding at the rectangle's edge.
            int px0 = Math.Max(viewport.X, (int)MathF.Floor(viewport.X + (x0 * 0.5f + 0.5f) * viewport.Width) - 1);
            int py0 = Math.Max(viewport.Y, (int)MathF.Floor(viewport.Y + (y0 * 0.5f + 0.5f) * viewport.Height) - 1);
            // For a viewport 800 wide at 0, x from -0.5 to 0.5 gives 200 and 600, widened to 199
            // and 601: a width of 402. The outer limits keep the margin inside the viewport.
            int px1 = Math.Min(viewport.X + viewport.Width, (int)MathF.Ceiling(viewport.X + (x1 * 0.5f + 0.5f) * viewport.Width) + 1);
            int py1 = Math.Min(viewport.Y + viewport.Height, (int)MathF.Ceiling(viewport.Y + (y1 * 0.5f + 0.5f) * viewport.Height) + 1);
            if (px1 <= px0 || py1 <= py0)
                return new PixelRect(viewport.X, viewport.Y, 0, 0);
            return new PixelRect(px0, py0, px1 - px0, py1 - py0);
        }
    }

    /// <summary>
    /// Runs the camera's lists for one point of the frame in their order. The target is not bound
    /// again between lists, so each begins with the one the list before left.
    /// </summary>
    internal void RunCommandLists(Camera cam, CameraEvent at, RenderScratch s, RenderTexture? cameraTarget, PixelRect vp)
    {
        var lists = cam.CommandListsAt(at);
        if (lists.Count == 0)
            return;
        for (int i = 0; i < lists.Count; i++)
        {
            // A failing list is logged and the next one still runs; what it did before failing
            // stays in effect.
            try { lists[i].Execute(this, cam, cameraTarget, s.CommandTargets, s.View); }
            catch (Exception ex) { Log.Exception($"Command list '{lists[i].Name}' failed:", ex); }
        }
        // Lists can change the target and the immediate matrices, so the camera's own are set
        // again for the steps that follow.
        BindTarget(cameraTarget, vp);
        SetImmediateView(s.View.View, s.View.Projection);
    }
}
