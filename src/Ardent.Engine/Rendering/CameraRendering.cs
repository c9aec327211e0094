/*
 * Draws one camera's view, from culling to the finished image. RenderCamera takes a scratch set
 * from a pool, makes the camera current and calls RenderCameraCore, which gathers visible
 * renderers with Cull, turns them into sorted draw items with BuildDrawItems, then draws opaque
 * items, projectors, sky and transparent items in that order. Component callbacks run between
 * these steps and may render further cameras, so the per-render lists live in the scratch set and
 * not in the service. Draw items refer to renderers by index, so Cull must run before
 * BuildDrawItems, and that before DrawRange.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

public sealed partial class RenderingService
{
    // Per-render scratch, pooled so that nested renders (reflections inside a camera's frame) get their own.
    private sealed class RenderScratch
    {
        public readonly ViewUniforms View = new();
        /// <summary>
        /// Visible, Meshes and Matrices run in parallel: one index describes one renderer in all
        /// three, and only the first VisibleCount entries are current. They must grow together, as
        /// Cull does.
        /// </summary>
        public Renderer[] Visible = new Renderer[256];
        public Mesh[] Meshes = new Mesh[256];
        public Matrix4x4[] Matrices = new Matrix4x4[256];
        public int VisibleCount;
        /// <summary>
        /// Items and Keys run in parallel too, because sorting the keys moves the items along with
        /// them. Only the first ItemCount entries are current.
        /// </summary>
        public DrawItem[] Items = new DrawItem[512];
        public ulong[] Keys = new ulong[512];
        public int ItemCount;
        public readonly Vector4[] Planes = new Vector4[6];
        /// <summary>
        /// Targets held for command lists. The same dictionary goes to each Execute call of one
        /// render, so an entry added at one camera event can still be found at a later one.
        /// </summary>
        public readonly Dictionary<int, RenderTexture> CommandTargets = new();
    }

    internal struct DrawItem
    {
        /// <summary>
        /// Index into the scratch set's parallel arrays, valid only until the next Cull on that
        /// set.
        /// </summary>
        public int Visible;
        public int SubMesh;
        public Material Material;
        public Shader Shader;
        public int Pass;
        public int Queue;
    }

    private readonly Stack<RenderScratch> _scratchPool = new();
    private readonly Vector4[] _projectorPlanes = new Vector4[6];
    /// <summary>
    /// Number of RenderCamera calls now in progress; 0 means the next one is outermost.
    /// </summary>
    private int _renderDepth;

    /// <summary>Counts outermost camera renders (skinning and other per-render work runs once per value).</summary>
    internal int RenderSerial { get; private set; }

    /// <summary>Renders one camera into <paramref name="targetOverride"/> (or its own target or the screen).</summary>
    internal void RenderCamera(Camera cam, RenderTexture? targetOverride, Shader? replacement, string? replacementTag)
    {
        // Stops endless recursion, such as two mirrors that see each other. Depths 0 to 8 pass, so
        // nine renders can be nested and a tenth is refused.
        if (_renderDepth > 8)
        {
            Log.Warning($"Camera '{cam.Name}' was not rendered: cameras are nested too deeply.");
            return;
        }
        if (_renderDepth == 0)
            RenderSerial++;
        var s = _scratchPool.Count > 0 ? _scratchPool.Pop() : new RenderScratch();
        // A nested render must hand the outer camera back as current, so the old value is kept and
        // restored even when rendering throws.
        var previous = Camera.Current;
        _renderDepth++;
        try
        {
            Camera.Current = cam;
            RenderCameraCore(cam, targetOverride, replacement, replacementTag ?? "", s);
        }
        finally
        {
            _renderDepth--;
            Camera.Current = previous;
            s.CommandTargets.Clear();
            // Drops the object references so that a pooled set does not keep renderers, meshes,
            // materials or shaders alive. Matrices and keys are plain numbers and can stay.
            Array.Clear(s.Visible, 0, s.VisibleCount);
            Array.Clear(s.Meshes, 0, s.VisibleCount);
            for (int i = 0; i < s.ItemCount; i++)
            {
                s.Items[i].Material = null!;
                s.Items[i].Shader = null!;
            }
            _scratchPool.Push(s);
        }
    }

    private void RenderCameraCore(Camera cam, RenderTexture? targetOverride, Shader? replacement, string tag, RenderScratch s)
    {
        var comps = cam.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraListener l && IsLive(comps[i]))
                Guard(l, cam, 0);
        // Read after the pre-cull moment: a component may point the camera at a target of its own there.
        var dest = targetOverride ?? cam.TargetTexture;

        // Read once, after the pre-cull callbacks: a camera moved in OnPreCull is culled and drawn
        // from its new place, while a move in OnPreRender comes too late for culling and the view
        // uniforms.
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        var pixel = cam.PixelRect;
        s.View.Set(view, proj, cam.ViewPosition, cam.NearClipPlane, cam.FarClipPlane, pixel.Width, pixel.Height);
        FillSceneUniforms(s.View);
        ExtractPlanes(s.View.ViewProjection, s.Planes);

        Cull(cam, s);
        // Components may render other cameras here (reflections): they use their own scratch.
        for (int i = 0; i < s.VisibleCount; i++)
        {
            var r = s.Visible[i];
            r.RaiseWillRender(cam);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraListener l && IsLive(comps[i]))
                Guard(l, cam, 1);

        // Where the scene is drawn: straight into the destination, or an intermediate image
        // when post-processing, HDR or command lists need to read it.
        int effects = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IImageEffect && IsLive(comps[i]))
                effects++;
        bool hdr = cam.AllowHdr && Device.Capabilities.SupportsRenderTarget(TextureFormat.RGBA16F);
        // An HDR camera that draws to the screen needs a float image first, but one whose target
        // is already a float texture can draw straight into it if it has no effects or command
        // lists.
        bool intermediate = effects > 0 || cam.HasCommandLists || (hdr && (dest is null || !dest.Format.IsFloat()));
        RenderTexture? sceneTarget = dest;
        PixelRect vp = pixel;
        if (intermediate)
        {
            sceneTarget = Pool.Get(pixel.Width, pixel.Height, 24, hdr ? TextureFormat.RGBA16F : TextureFormat.RGBA8);
            // The intermediate image is only as large as the camera's rectangle, so the viewport
            // starts at its corner and not at the rectangle's position on the screen.
            vp = new PixelRect(0, 0, pixel.Width, pixel.Height);
        }
        // Bound only now because cameras rendered from the callbacks above bind targets of their
        // own.
        BindTarget(sceneTarget, vp);

        var clearColor = cam.BackgroundColor;
        // Skybox clears colour as well, so the background colour shows when no sky material is
        // set. Nothing matches no case and keeps what the target holds.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Device.ClearTarget(ClearFlags.All, clearColor);
                break;
            case CameraClearFlags.Depth:
                Device.ClearTarget(ClearFlags.Depth | ClearFlags.Stencil, clearColor);
                break;
        }

        BuildDrawItems(cam, s, replacement, tag);
        // Two inversions cancel: a mirrored camera rendered while the service also inverts gets
        // normal winding again.
        var inverted = cam.InvertCulling ^ InvertCulling;

        RunCommandLists(cam, CameraEvent.BeforeOpaque, s, sceneTarget, vp);
        int opaqueEnd = 0;
        // Items are sorted by queue first, so the opaque ones form a prefix and this index splits
        // the list into the two DrawRange calls.
        while (opaqueEnd < s.ItemCount && s.Items[opaqueEnd].Queue <= RenderQueue.LastOpaque)
            opaqueEnd++;
        DrawRange(s, 0, opaqueEnd, inverted);
        RunCommandLists(cam, CameraEvent.AfterOpaque, s, sceneTarget, vp);

        DrawProjectors(cam, s, inverted);

        RunCommandLists(cam, CameraEvent.BeforeSkybox, s, sceneTarget, vp);
        if (cam.ClearFlags == CameraClearFlags.Skybox && Settings.Skybox is { } sky && !sky.IsDestroyed)
            DrawSky(sky, s.View);
        RunCommandLists(cam, CameraEvent.AfterSkybox, s, sceneTarget, vp);

        RunCommandLists(cam, CameraEvent.BeforeTransparent, s, sceneTarget, vp);
        DrawRange(s, opaqueEnd, s.ItemCount, inverted);
        RunCommandLists(cam, CameraEvent.AfterTransparent, s, sceneTarget, vp);

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraListener l && IsLive(comps[i]))
                Guard(l, cam, 2);

        RunCommandLists(cam, CameraEvent.BeforeImageEffects, s, sceneTarget, vp);
        if (intermediate && sceneTarget is not null)
        {
            // Each effect reads the previous output. With three effects the images go scene to A,
            // A to B, B to the destination; A and B return to the pool once read, and the scene
            // image is released after the loop.
            var source = sceneTarget;
            int done = 0;
            for (int i = 0; i < comps.Count && effects > 0; i++)
            {
                if (comps[i] is not IImageEffect fx || !IsLive(comps[i]))
                    continue;
                done++;
                bool last = done == effects;
                var output = last ? dest : Pool.Get(source.Width, source.Height, 0, source.Format);
                try
                {
                    if (last && dest is null)
                        BindScreenViewport(pixel);
                    fx.OnRenderImage(source, output);
                }
                catch (Exception ex)
                {
                    Log.Exception($"Image effect {comps[i].GetType().Name} failed:", ex);
                }
                if (!ReferenceEquals(source, sceneTarget))
                    Pool.Release(source);
                if (output is not null)
                    source = output;
            }
            // Without effects the intermediate image served only HDR or command lists, so a plain
            // copy takes it to the destination.
            if (effects == 0)
            {
                if (dest is null)
                    BindScreenViewport(pixel);
                BlitTo(sceneTarget, dest, dest is null ? pixel : new PixelRect(0, 0, dest.Width, dest.Height));
            }
            Pool.Release(sceneTarget);
        }
        // The intermediate image is back in the pool by now, so these last two events work on the
        // destination itself.
        RunCommandLists(cam, CameraEvent.AfterImageEffects, s, dest, pixel);
        RunCommandLists(cam, CameraEvent.AfterEverything, s, dest, pixel);
        foreach (var rt in s.CommandTargets.Values)
            Pool.Release(rt);
    }

    /// <summary>
    /// Components that are not behaviours have no enabled switch, so for them only destruction
    /// counts.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>
    /// Moment 0 is pre-cull, 1 pre-render and any other value post-render. An exception is logged
    /// here so that one failing listener does not end the camera's render.
    /// </summary>
    private static void Guard(ICameraListener l, Camera cam, int moment)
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

    private void BindTarget(RenderTexture? rt, PixelRect vp)
    {
        ActiveTarget = rt;
        Device.SetRenderTarget(rt is null ? RenderTargetHandle.Screen : rt.Target, vp);
    }

    private PixelRect _screenViewport;
    private bool _screenViewportSet;

    /// <summary>
    /// Only records the rectangle and leaves the device alone; the next ScreenViewport call picks
    /// it up.
    /// </summary>
    private void BindScreenViewport(PixelRect pixel)
    {
        _screenViewport = pixel;
        _screenViewportSet = true;
    }

    private void BlitTo(Texture source, RenderTexture? dest, PixelRect vp)
    {
        var mat = BlitMaterial;
        mat.SetTexture(BuiltinKeywords.MainTexId, source);
        BindTarget(dest, vp);
        // With identity matrices the triangle's vertices are taken as clip coordinates, so it
        // covers the viewport whatever the camera's view is.
        SetImmediateView(Matrix4x4.Identity, Matrix4x4.Identity);
        if (SetPass(mat, 0))
            DrawMeshNow(FullScreenTriangle, Matrix4x4.Identity, 0);
    }

    /// <summary>Full-screen passes into the screen keep to the camera's rectangle.</summary>
    internal PixelRect ScreenViewport()
    {
        // The recorded rectangle is used up by one call; later calls get the whole screen until it
        // is set again.
        if (_screenViewportSet)
        {
            _screenViewportSet = false;
            return _screenViewport;
        }
        return new PixelRect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height);
    }

    /// <summary>
    /// Since x is the dot product of the point and column 1, and w that with column 4, -w &lt;= x
    /// becomes dot(c4 + c1, point) &gt;= 0. Normals point inwards and are not normalised, so only
    /// the sign of a plane's result is meaningful, not its size as a distance.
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
    /// Rejects a box only when it lies wholly outside one plane, so a box near a frustum corner may
    /// pass without being visible. For plane (1, 0, 0, 1) and extent 1, a centre at x = -1.5 gives
    /// -0.5 + 1 and stays, while x = -3 gives -2 + 1 and is dropped.
    /// </summary>
    internal static bool InFrustum(Vector4[] planes, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            // The farthest the box reaches from its centre along the plane's normal, in the same
            // unnormalised scale as d.
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0)
                return false;
        }
        return true;
    }

    private void Cull(Camera cam, RenderScratch s)
    {
        s.VisibleCount = 0;
        int mask = cam.CullingMask;
        var list = Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Layer 3 is bit 8 of the mask, and the default mask of -1 has all 32 bits set. These
            // cheap tests come first so that Prepare runs only for renderers that pass them.
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || r.MaterialCount == 0)
                continue;
            if (!r.Prepare(cam, out var mesh, out var matrix))
                continue;
            if (!InFrustum(s.Planes, r.Bounds))
                continue;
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
    /// Makes one item per visible renderer, material slot and shader pass, then sorts them.
    /// Destroyed or missing materials and slots without a submesh are skipped.
    /// </summary>
    private void BuildDrawItems(Camera cam, RenderScratch s, Shader? replacement, string tag)
    {
        s.ItemCount = 0;
        var camPos = cam.ViewPosition;
        var forward = Vector3.TransformNormal(MathX.Forward, cam.CameraToWorldMatrix);
        for (int v = 0; v < s.VisibleCount; v++)
        {
            var r = s.Visible[v];
            var mesh = s.Meshes[v];
            // Depth along the view direction, not straight-line distance: from the origin looking
            // along +Z, a centre at (3, 0, 4) counts as 4, not 5.
            float dist = Vector3.Dot(r.Bounds.Center - camPos, forward);
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                var mat = r.MaterialAt(slot);
                if (mat is null || mat.IsDestroyed)
                    continue;
                int sub = r.SubMeshFor(slot, mesh);
                if (sub < 0)
                    continue;
                if (replacement is not null)
                {
                    // With a tag, a replacement pass is used when its value equals the one on the
                    // material's own shader, and objects whose shader lacks the tag are left out.
                    // With an empty tag every object gets the first pass only.
                    string? want = tag.Length == 0 ? null : mat.Shader.Tag(tag);
                    if (tag.Length > 0 && want is null)
                        continue;
                    for (int p = 0; p < replacement.PassCount; p++)
                    {
                        if (tag.Length > 0 && replacement.Passes[p].Tag(tag) != want)
                            continue;
                        // The object keeps its own material and queue, so replacement changes the
                        // shader but not the material's values or the place in the drawing order.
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
        if (s.ItemCount > 1)
            Array.Sort(s.Keys, s.Items, 0, s.ItemCount);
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
        // Shifts signed orders into 16 bits: -32768 becomes 0, 0 becomes 32768, and orders beyond
        // the range are clamped to its ends.
        uint order = (uint)Math.Clamp(sortingOrder + 32768, 0, 65535);
        float d = MathF.Max(0, dist);
        // The bits of non-negative floats sort like the numbers: 1.0 is 0x3F800000 and 2.0 is
        // 0x40000000. Inverted they become 0xC07FFFFF and 0xBFFFFFFF, so the farther one comes
        // first. This is why negative distances are raised to 0 above.
        uint bits = BitConverter.SingleToUInt32Bits(d);
        if (queue > RenderQueue.LastOpaque)
            bits = ~bits;
        s.Keys[n] = ((ulong)q << 48) | ((ulong)order << 32) | bits;
    }

    private void DrawRange(RenderScratch s, int from, int to, bool inverted)
    {
        var sceneKeys = SceneKeywords();
        for (int i = from; i < to; i++)
        {
            ref var item = ref s.Items[i];
            var shader = item.Shader;
            if (!shader.IsSupported)
                continue;
            var r = s.Visible[item.Visible];
            var keys = shader.ResolveKeywords(item.Material.Keywords | sceneKeys | r.ExtraKeywords(this));
            var variant = shader.GetVariant(item.Pass, keys, Device);
            if (variant is null)
                continue;
            ref var matrix = ref s.Matrices[item.Visible];
            var obj = ObjectUniforms.For(matrix, s.View);
            r.FillObjectUniforms(ref obj, this);
            var state = shader.Passes[item.Pass].State;
            // A matrix with negative determinant mirrors the mesh and turns its triangles round.
            // Scale (-1, 1, 1) therefore flips the front face, and an inverted camera flips it
            // back.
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
            // Passes the full-screen triangle through as clip coordinates; the view uniforms still
            // carry the camera for the shader.
            obj.MVP = Matrix4x4.Identity;
            variant.Apply(sky, Globals, view, obj, this);
            var tri = FullScreenTriangle;
            var (start, count) = tri.Range(0);
            Device.DrawMesh(tri.Upload(Device), start, count);
            FrameDrawCalls++;
        }
    }

    /// <summary>
    /// Draws the opaque receivers again with each projector's material, reusing the camera's
    /// visible list, so a renderer the camera culled gets no projection.
    /// </summary>
    private void DrawProjectors(Camera cam, RenderScratch s, bool inverted)
    {
        if (Projectors.Count == 0)
            return;
        var sceneKeys = SceneKeywords();
        var planes = _projectorPlanes;
        for (int pi = 0; pi < Projectors.Count; pi++)
        {
            var pj = Projectors[pi];
            if (!pj.IsActiveAndEnabled || pj.Material is not { } mat || mat.IsDestroyed)
                continue;
            var pvp = pj.ViewProjection;
            ExtractPlanes(pvp, planes);
            var shader = mat.Shader;
            var keys = shader.ResolveKeywords(mat.Keywords | sceneKeys);
            for (int v = 0; v < s.VisibleCount; v++)
            {
                var r = s.Visible[v];
                if (!r.ReceiveProjectors || (pj.IgnoreLayers & (1 << r.SceneObject.Layer)) != 0)
                    continue;
                // Only the first material decides whether the renderer counts as transparent.
                if (r.MaterialAt(0) is { } m0 && m0.RenderQueue > RenderQueue.LastOpaque)
                    continue;
                if (!InFrustum(planes, r.Bounds))
                    continue;
                var mesh = s.Meshes[v];
                ref var matrix = ref s.Matrices[v];
                var obj = ObjectUniforms.For(matrix, s.View);
                // Row-vector order: object to world first, then world to the projector's clip
                // space.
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
                    // Draws each slot's submesh with the projector's material, whatever material
                    // the slot itself has.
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
        }
    }

    /// <summary>
    /// Runs the lists of one event in the order they were added; one that throws is logged and the
    /// next still runs.
    /// </summary>
    private void RunCommandLists(Camera cam, CameraEvent at, RenderScratch s, RenderTexture? cameraTarget, PixelRect vp)
    {
        var lists = cam.CommandListsAt(at);
        if (lists.Count == 0)
            return;
        for (int i = 0; i < lists.Count; i++)
        {
            try { lists[i].Execute(this, cam, cameraTarget, s.CommandTargets, s.View); }
            catch (Exception ex) { Log.Exception($"Command list '{lists[i].Name}' failed:", ex); }
        }
        // A list may have changed the target or the immediate view, so both are put back for the
        // drawing that follows. With no lists the early return leaves them untouched.
        BindTarget(cameraTarget, vp);
        SetImmediateView(s.View.View, s.View.Projection);
    }
}
