/*
 * Draws one camera's frame by running a sorted list of render passes and handing them the images
 * they name. Run guards against re-entry and calls RunFrame, which refreshes the list through
 * EnsureBuilt, asks the passes whether they take part, and from the answers picks the scene's
 * target and the last use of each image. It then executes the active passes in order, while Reach
 * fires the camera events between stages, Acquire takes declared images from the pool and Give
 * returns them. Passes and images are linked by index, so the tables made in Rebuild hold until
 * the next Rebuild. A null target means the screen throughout.
 */
using System.Diagnostics;
using System.Text;

namespace Ardent.Engine.Rendering;

/// <summary>
/// One camera's frame as an ordered list of passes: the engine's scene passes, the scene-wide
/// passes of the rendering service (shadow map, reflections, scene copy) and the passes of the
/// components on the camera's object (custom depth, image effects), sorted by stage. Images come
/// from the pool as the passes declare them and go back after their last reader of the frame.
/// The list is rebuilt only when the camera's components or the scene-wide passes change.
/// </summary>
public sealed class CameraPipeline
{
    private sealed class ImageSlot
    {
        public required string Name;
        public RenderTexture? Texture;
        public bool Owned;      // taken from the pool by the pipeline or bound as a temporary
        /// <summary>
        /// Index of the last active pass that uses the image, after which Give runs. -1 means no
        /// active pass declares it, -2 that it was already given back; a value of _passes.Count
        /// matches no pass and so keeps the image until the final sweep.
        /// </summary>
        public int LastUse;
    }

    /// <summary>
    /// Name lists reported to MarkPass for links of the effect chain, whose real source and
    /// destination differ from the names they declare.
    /// </summary>
    private static readonly string[] SceneColorOnly = [PassImages.SceneColor];
    private static readonly string[] PostColorOnly = [PassImages.PostColor];
    private static readonly string[] TargetOnly = [PassImages.Target];

    private readonly RenderingService _service;
    private readonly List<RenderPass> _passes = new();
    /// <summary>
    /// Passes in the order they were added, before sorting. It is a separate list because that
    /// order decides between passes of equal stage and Order.
    /// </summary>
    private readonly List<RenderPass> _collect = new();
    private readonly List<ImageSlot> _images = new();
    /// <summary>
    /// For pass i, _reads[i] and _writes[i] hold indices into _images, and _active[i] tells whether
    /// it runs this frame. All three have the length of _passes.
    /// </summary>
    private int[][] _reads = [];
    private int[][] _writes = [];
    private bool[] _active = [];
    /// <summary>
    /// The components the list was built from, in their order; EnsureBuilt compares against it by
    /// reference.
    /// </summary>
    private readonly List<Component> _seenComponents = new();
    /// <summary>
    /// Keeps the pass object of an effect across rebuilds, together with its timing.
    /// </summary>
    private readonly Dictionary<Component, RenderPass> _effectPasses = new();
    /// <summary>
    /// Starts at -1 so that a first scene-pass version of 0 or more counts as a change and the list
    /// gets built.
    /// </summary>
    private int _seenScenePasses = -1;
    private readonly ScenePass _opaque, _projectors, _sky, _transparent;
    private readonly PresentPass _present;
    /// <summary>
    /// Slots of the three images RunFrame fills itself, looked up once per rebuild.
    /// </summary>
    private int _sceneColor, _sceneDepth, _target;

    internal CameraPipeline(Camera camera, RenderingService service)
    {
        Camera = camera;
        _service = service;
        Context = new PassContext(this, service);
        // These passes are made once and added again at each rebuild. RunFrame recognises _present
        // by reference, so it must stay the same object.
        _opaque = new ScenePass("Opaque", PassStage.Opaque, ScenePass.Part.Opaque);
        _projectors = new ScenePass("Projectors", PassStage.AfterOpaque, ScenePass.Part.Projectors);
        _sky = new ScenePass("Sky", PassStage.Sky, ScenePass.Part.Sky);
        _transparent = new ScenePass("Transparent", PassStage.Transparent, ScenePass.Part.Transparent);
        _present = new PresentPass();
    }

    public Camera Camera { get; }

    /// <summary>The camera's view of the frame being drawn.</summary>
    public RenderView View { get; } = new();

    public PassContext Context { get; }

    /// <summary>The passes in the order they run (as of the last frame drawn).</summary>
    public IReadOnlyList<RenderPass> Passes => _passes;

    /// <summary>
    /// Where the scene is being drawn, kept for CopyScene while a frame runs; null means straight
    /// to the screen, inside _drawnRect.
    /// </summary>
    private RenderTexture? _drawnInto;
    private PixelRect _drawnRect;

    /// <summary>
    /// A scene drawn into a texture is blitted. One drawn to the screen has no texture to sample,
    /// so the device copies the camera's rectangle of it, stretched or shrunk to the whole
    /// destination.
    /// </summary>
    internal void CopyScene(RenderTexture destination)
    {
        if (_drawnInto is { } scene)
            _service.Blit(scene, destination);
        else
            _service.Device.CopyTarget(RenderTargetHandle.Screen, _drawnRect, destination.Target, new PixelRect(0, 0, destination.Width, destination.Height));
    }

    /// <summary>
    /// Null both for a name no slot has and for a slot with no texture at the moment, before its
    /// writer ran or after its last reader.
    /// </summary>
    internal RenderTexture? ImageOf(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _images[i].Texture : null;
    }

    internal void BindImage(string name, RenderTexture? texture)
    {
        int i = IndexOf(name);
        // A name no pass declared gets a slot at the end, which leaves the indices in _reads and
        // _writes valid.
        if (i < 0)
            i = AddImage(name);
        var slot = _images[i];
        // The replaced image goes back to the pool if the slot owned it. Binding the same texture
        // again must not release it, because the slot goes on using it.
        if (slot.Owned && slot.Texture is { } old && !ReferenceEquals(old, texture))
            _service.Pool.Release(old);
        slot.Texture = texture;
        // A temporary texture now belongs to the slot and will be released by it; any other stays
        // with whoever made it.
        slot.Owned = texture is { IsTemporary: true };
        if (slot.Owned)
            _service.Device.MarkImage(Camera.Name, name, true, texture!.Width, texture.Height);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _images.Count; i++)
            if (string.Equals(_images[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private int AddImage(string name)
    {
        _images.Add(new ImageSlot { Name = name });
        return _images.Count - 1;
    }

    /// <summary>The declared list: each pass with its stage and the images it reads and writes.</summary>
    public string Describe()
    {
        // Makes the text right even before the first frame. Passes that would sit out a frame are
        // listed too, as Prepare isn't asked.
        EnsureBuilt();
        var sb = new StringBuilder();
        sb.Append(Camera.Name).Append('\n');
        foreach (var p in _passes)
        {
            sb.Append("  ").Append(p.Name).Append(" [").Append(p.Stage).Append(']');
            if (p.Reads.Count > 0)
                sb.Append(" reads ").AppendJoin(", ", p.Reads);
            if (p.CopiesSceneColor)
                sb.Append(" copies ").Append(PassImages.SceneColor);
            if (p.Writes.Count > 0)
                sb.Append(" writes ").AppendJoin(", ", p.Writes);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    internal void EnsureBuilt()
    {
        var comps = Camera.SceneObject.Components;
        // Compares count, identity and order, stopping at the first difference. Order matters
        // because it breaks ties between effects. Enabling or disabling a component does not show
        // here; Prepare handles that per frame.
        bool same = _seenScenePasses == _service.ScenePassVersion && comps.Count == _seenComponents.Count;
        for (int i = 0; same && i < comps.Count; i++)
            same = ReferenceEquals(comps[i], _seenComponents[i]);
        if (!same)
            Rebuild(comps);
    }

    // Apart from the check above, which runs every frame: the lambdas here would allocate their closure on entry.
    private void Rebuild(IReadOnlyList<Component> comps)
    {
        _seenComponents.Clear();
        _seenComponents.AddRange(comps);
        _seenScenePasses = _service.ScenePassVersion;

        _collect.Clear();
        _collect.Add(_opaque);
        _collect.Add(_projectors);
        _collect.Add(_sky);
        _collect.Add(_transparent);
        _collect.AddRange(_service.ScenePasses);
        foreach (var c in comps)
        {
            // A component that is both a pass source and an image effect counts as a source only,
            // so it isn't also wrapped in an effect pass.
            if (c is IPassSource src)
                src.CollectPasses(_collect);
            else if (c is IImageEffect fx)
            {
                if (!_effectPasses.TryGetValue(c, out var pass))
                    _effectPasses[c] = pass = new ImageEffectPass(c, fx);
                _collect.Add(pass);
            }
        }
        // Without this the dictionary would keep removed components, and their passes, in memory.
        foreach (var stale in _effectPasses.Keys.Where(k => !_seenComponents.Contains(k)).ToList())
            _effectPasses.Remove(stale);
        _collect.Add(_present);

        // Stable by stage and order: the order of adding breaks ties.
        _passes.Clear();
        _passes.AddRange(_collect.Select((p, i) => (p, i)).OrderBy(x => x.p.Stage).ThenBy(x => x.p.Order).ThenBy(x => x.i).Select(x => x.p));

        // What the setup passes make, the scene draws read; the scene copy is read by the transparent geometry.
        _opaque.ResetDeclarations();
        _transparent.ResetDeclarations();
        // Must come before the index tables below are filled, since the added reads decide how
        // long images live. A shadow map written by pass 0, with Opaque at 2 and Transparent at 6,
        // gets a last use of 6 and so stays bound for both.
        foreach (var p in _passes)
        {
            if (p.Stage == PassStage.Setup)
                foreach (var w in p.Writes)
                {
                    _opaque.AddRead(w);
                    _transparent.AddRead(w);
                }
            else if (p.Stage == PassStage.BeforeTransparent)
                foreach (var w in p.Writes)
                    _transparent.AddRead(w);
        }

        _images.Clear();
        _reads = new int[_passes.Count][];
        _writes = new int[_passes.Count][];
        for (int i = 0; i < _passes.Count; i++)
        {
            // The first mention of a name makes its slot and later ones find it. ToArray runs the
            // lookup at once, so numbering follows pass order: reads A, B and writes B, C in a
            // first pass become [0, 1] and [1, 2].
            _reads[i] = _passes[i].Reads.Select(n => IndexOf(n) is >= 0 and var k ? k : AddImage(n)).ToArray();
            _writes[i] = _passes[i].Writes.Select(n => IndexOf(n) is >= 0 and var k ? k : AddImage(n)).ToArray();
        }
        // RunFrame indexes these slots without a check, so they are added even if no pass names
        // them.
        _sceneColor = IndexOf(PassImages.SceneColor) is >= 0 and var sc ? sc : AddImage(PassImages.SceneColor);
        _sceneDepth = IndexOf(PassImages.SceneDepth) is >= 0 and var sd ? sd : AddImage(PassImages.SceneDepth);
        _target = IndexOf(PassImages.Target) is >= 0 and var t ? t : AddImage(PassImages.Target);
        _active = new bool[_passes.Count];
    }

    /// <summary>Draws the camera's frame. <paramref name="s"/> is the scratch of this render.</summary>
    internal void Run(RenderTexture? targetOverride, Shader? replacement, string tag, RenderingService.RenderScratch s)
    {
        // The list's images and context are this camera's: a pass cannot draw the same camera again inside its frame.
        if (_running)
        {
            Log.Warning($"Camera '{Camera.Name}' was not rendered: it is already drawing its frame.");
            return;
        }
        _running = true;
        // The finally matters: if the flag stayed set after an exception, this camera would never
        // render again.
        try { RunFrame(targetOverride, replacement, tag, s); }
        finally { _running = false; }
    }

    private bool _running;

    private void RunFrame(RenderTexture? targetOverride, Shader? replacement, string tag, RenderingService.RenderScratch s)
    {
        var service = _service;
        var cam = Camera;
        var comps = cam.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraListener l && RenderingService.IsLive(comps[i]))
                RenderingService.Guard(l, cam, 0);
        // Follows the listeners' first moment, so a component added or removed there already
        // counts in this frame's list.
        EnsureBuilt();
        // Read after the pre-cull moment: a component may point the camera at a target of its own there.
        var dest = targetOverride ?? cam.TargetTexture;
        View.SetFrom(cam, service);
        View.Replacement = replacement;
        View.ReplacementTag = tag;
        var pixel = View.Viewport;

        // The order is fixed: culling, then the listeners' second moment, then the draw items
        // built from the culled view.
        service.CullView(View, s, raiseWillRender: true);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraListener l && RenderingService.IsLive(comps[i]))
                RenderingService.Guard(l, cam, 1);
        service.BuildDrawItems(View, s);

        var ctx = Context;
        // Index of the last active link of the effect chain, the one that writes the camera's
        // target; -1 when there is none.
        int lastPost = -1;
        bool sceneRead = false, wantFloat = false;
        RenderTexture? ownScene = null;
        for (int i = 0; i < _passes.Count; i++)
        {
            var p = _passes[i];
            bool on;
            // Whether Present runs depends on all the other passes, so it is settled after this
            // loop.
            if (ReferenceEquals(p, _present))
                on = false;
            else
            {
                try { on = p.Prepare(ctx); }
                catch (Exception ex)
                {
                    // A pass that fails to prepare sits out this frame; the others still run.
                    Log.Exception($"Pass '{p.Name}' of camera '{cam.Name}' failed to prepare:", ex);
                    on = false;
                }
            }
            _active[i] = on;
            if (!on)
                continue;
            if (IsLink(p))
                lastPost = i;
            // A reader of the scene colour needs a texture, and the camera's own target may be the
            // screen. The engine's scene passes draw into the scene target, so they don't count
            // here.
            if (p is not ScenePass && Array.IndexOf(_reads[i], _sceneColor) >= 0)
                sceneRead = true;
            if (p.SceneColorFormat(ctx) is { } f && f.IsFloat())
                wantFloat = true;
            // The first active pass that offers a target wins; after that, later passes aren't
            // asked.
            ownScene ??= p.SceneColorTarget(ctx);
        }

        bool hdr = (cam.AllowHdr || wantFloat) && service.Device.Capabilities.SupportsRenderTarget(TextureFormat.RGBA16F);
        // True when the scene can't go straight to the camera's target. An HDR camera with an
        // 8-bit target draws into a float image that is copied over afterwards, while one with a
        // float target and no readers, command lists or pass-supplied target draws directly.
        bool intermediate = ownScene is not null || sceneRead || cam.HasCommandLists || (hdr && (dest is null || !dest.Format.IsFloat()));
        RenderTexture? sceneTarget = dest;
        PixelRect vp = pixel;
        bool sceneOwned = false;
        if (ownScene is not null)
        {
            sceneTarget = ownScene;
            vp = new PixelRect(0, 0, ownScene.Width, ownScene.Height);
        }
        else if (intermediate)
        {
            // Taken from the pool right before the first scene pass, its first writer.
            sceneTarget = null;
            sceneOwned = true;
            // The image is as large as the viewport, so its origin moves to zero: a viewport at
            // (100, 50) of 640x360 becomes (0, 0, 640, 360).
            vp = new PixelRect(0, 0, pixel.Width, pixel.Height);
        }
        int presentIndex = _passes.IndexOf(_present);
        // Present copies the scene over when it was drawn elsewhere and no effect chain ends in
        // the camera's target. With a chain, the last link has already written it.
        _active[presentIndex] = intermediate && lastPost < 0;

        // Each image's last use among the passes that run.
        for (int k = 0; k < _images.Count; k++)
        {
            _images[k].LastUse = -1;
            _images[k].Texture = null;
            _images[k].Owned = false;
        }
        // Later passes overwrite earlier ones: an image written by pass 1 and read by 3 and 5 ends
        // at 5, or at 3 if pass 5 is inactive. One that nobody reads goes back right after its
        // writer.
        for (int i = 0; i < _passes.Count; i++)
        {
            if (!_active[i])
                continue;
            foreach (int k in _reads[i])
                _images[k].LastUse = i;
            foreach (int k in _writes[i])
                _images[k].LastUse = Math.Max(_images[k].LastUse, i);
        }
        var colour = _images[_sceneColor];
        colour.Texture = sceneTarget;
        colour.Owned = sceneOwned;
        if (sceneOwned && (colour.LastUse < 0 || cam.HasCommandLists))
            colour.LastUse = _passes.Count;    // command lists may read it up to the last event: kept to the end
        // Colour and depth are one render texture. This slot stays unowned, so the texture isn't
        // released twice.
        _images[_sceneDepth].Texture = sceneTarget;
        _images[_target].Texture = dest;

        s.SceneTarget = sceneTarget;
        s.SceneViewport = vp;
        _drawnInto = sceneTarget;
        _drawnRect = vp;
        var device = service.Device;
        string camName = cam.Name;
        int milestone = 0;
        // The colour as it stands: first the scene, then the output of each link.
        RenderTexture? postSource = sceneTarget;
        var timer = service.PassTimer;

        for (int i = 0; i < _passes.Count; i++)
        {
            var p = _passes[i];
            // Waiting until here leaves the pool's images free for the setup passes. It has to
            // happen before Reach, which binds and clears the scene target at this same stage.
            if (sceneOwned && sceneTarget is null && p.Stage >= PassStage.Opaque)
            {
                sceneTarget = service.Pool.Get(pixel.Width, pixel.Height, 24, hdr ? TextureFormat.RGBA16F : TextureFormat.RGBA8);
                device.MarkImage(camName, PassImages.SceneColor, true, pixel.Width, pixel.Height);
                // The variables set from the scene target before the loop still hold null and must
                // all move to the new texture together.
                colour.Texture = sceneTarget;
                _images[_sceneDepth].Texture = sceneTarget;
                s.SceneTarget = sceneTarget;
                _drawnInto = sceneTarget;
                postSource = sceneTarget;
            }
            // Called for inactive passes too, so the events between stages fire even when the pass
            // at that stage sits out.
            Reach(ref milestone, (int)p.Stage, cam, s, sceneTarget, vp, dest, pixel);
            if (_active[i])
            {
                foreach (int k in _writes[i])
                    Acquire(k, p, i, pixel);
                IReadOnlyList<string> reads = p.Reads, writes = p.Writes;
                if (IsLink(p))
                {
                    bool last = i == lastPost;
                    ctx.Source = postSource;
                    // Each link but the last writes a fresh pooled image of the same size and
                    // format, without depth. With effects A, B and C: A goes from the scene to T1,
                    // B from T1 to T2, C from T2 to the target; T1 goes back after B and T2 after
                    // C.
                    ctx.Destination = last ? dest : service.Pool.Get(postSource!.Width, postSource.Height, 0, postSource.Format);
                    if (last && dest is null)
                        service.BindScreenViewport(pixel);
                    reads = ReferenceEquals(postSource, sceneTarget) ? SceneColorOnly : PostColorOnly;
                    writes = last ? TargetOnly : PostColorOnly;
                }
                else if (p.Stage == PassStage.Post)
                    ctx.Source = postSource;
                else if (ReferenceEquals(p, _present))
                {
                    ctx.Source = sceneTarget;
                    ctx.Destination = dest;
                    if (dest is null)
                        service.BindScreenViewport(pixel);
                }
                // A copy of the scene colour is a read of it, whether or not the scene has an image.
                if (p.CopiesSceneColor && reads.Count == 0)
                    reads = SceneColorOnly;
                device.MarkPass(camName, p.Name, reads, writes);
                long start = Stopwatch.GetTimestamp();
                // An exception is logged and ends this pass only, so the images below still go
                // back to the pool and the camera events still fire.
                try { p.Execute(ctx); }
                catch (Exception ex) { Log.Exception($"Pass '{p.Name}' of camera '{camName}' failed:", ex); }
                long ticks = Stopwatch.GetTimestamp() - start;
                p.LastTicks = ticks;
                p.LastFrame = service.Frame;
                timer?.PassTimed(cam, p, ticks);
                if (IsLink(p))
                {
                    // The scene image is left out because its slot decides when it goes back; the
                    // chain's own images have no slot and are released here.
                    if (!ReferenceEquals(postSource, sceneTarget) && postSource is not null)
                        service.Pool.Release(postSource);
                    postSource = ctx.Destination;
                }
                // Cleared so that the next pass can't pick up an image that has since gone back to
                // the pool.
                ctx.Source = ctx.Destination = null;
                // Other passes may leave a target of their own bound, and the next scene draw
                // expects the scene's.
                if (p is not ScenePass)
                    service.RebindScene(s);
            }
            else
                p.LastTicks = 0;
            // Images whose last reader this was go back now.
            for (int k = 0; k < _images.Count; k++)
                if (_images[k].LastUse == i)
                    Give(k);
        }
        // The largest stage passes all milestones still open, including those of stages that had
        // no pass. It precedes the final sweep because command lists may still read the scene
        // image.
        Reach(ref milestone, int.MaxValue, cam, s, sceneTarget, vp, dest, pixel);
        for (int k = 0; k < _images.Count; k++)
            Give(k);
        s.SceneTarget = null;
    }

    /// <summary>An image effect proper: reads the colour as it stands and writes the next one (the last: the camera's target).</summary>
    private static bool IsLink(RenderPass p)
    {
        if (p.Stage != PassStage.Post)
            return false;
        var w = p.Writes;
        // A post pass that writes the camera's target is a link, one that writes just an image of
        // its own is not. The reference test is a quick way out; equal names held in different
        // strings match as well.
        for (int i = 0; i < w.Count; i++)
            if (ReferenceEquals(w[i], PassImages.Target) || w[i] == PassImages.Target)
                return true;
        return false;
    }

    private void Acquire(int k, RenderPass p, int index, PixelRect pixel)
    {
        var slot = _images[k];
        // Already filled: by RunFrame, by BindImage or by an earlier writer, whose content this
        // pass then adds to.
        if (slot.Texture is not null)
            return;
        int w = p.Writes.Count;
        for (int j = 0; j < w; j++)
        {
            // A write without a description has no known size. Its slot stays empty, and the pass
            // can supply a texture through BindImage.
            if (!string.Equals(p.Writes[j], slot.Name, StringComparison.Ordinal) || p.WriteDescs[j] is not { } desc)
                continue;
            var (iw, ih) = desc.SizeFor(pixel.Width, pixel.Height);
            slot.Texture = _service.Pool.Get(iw, ih, desc.DepthBits, desc.Format);
            slot.Owned = true;
            _service.Device.MarkImage(Camera.Name, slot.Name, true, iw, ih);
            if (slot.LastUse < index)
                slot.LastUse = index;
            return;
        }
    }

    /// <summary>
    /// Releases what the slot owns and merely forgets a borrowed texture. Afterwards the slot is
    /// empty, so calling it again in the final sweep does nothing.
    /// </summary>
    private void Give(int k)
    {
        var slot = _images[k];
        if (slot.Owned && slot.Texture is { } t)
        {
            _service.Pool.Release(t);
            _service.Device.MarkImage(Camera.Name, slot.Name, false, t.Width, t.Height);
        }
        slot.Texture = null;
        slot.Owned = false;
        slot.LastUse = -2;
    }

    // Fixed points between the stages: clearing the scene target, the command lists' camera events
    // and the post-render moment, each once, in the order the camera's frame always had them.
    private void Reach(ref int done, int stage, Camera cam, RenderingService.RenderScratch s, RenderTexture? sceneTarget, PixelRect vp, RenderTexture? dest, PixelRect pixel)
    {
        var service = _service;
        // The variable done counts the milestones passed, and the tests are separate ifs, so one
        // call can pass several in order. Setup passes come before the first one, so the scene
        // target is bound and cleared after they have used their own targets.
        if (done == 0 && stage >= (int)PassStage.Opaque)
        {
            done = 1;
            service.BindTarget(sceneTarget, vp);
            service.ClearView(View);
            service.RunCommandLists(cam, CameraEvent.BeforeOpaque, s, sceneTarget, vp);
        }
        if (done == 1 && stage >= (int)PassStage.AfterOpaque)
        {
            done = 2;
            service.RunCommandLists(cam, CameraEvent.AfterOpaque, s, sceneTarget, vp);
        }
        if (done == 2 && stage >= (int)PassStage.Sky)
        {
            done = 3;
            service.RunCommandLists(cam, CameraEvent.BeforeSkybox, s, sceneTarget, vp);
        }
        if (done == 3 && stage >= (int)PassStage.BeforeTransparent)
        {
            done = 4;
            service.RunCommandLists(cam, CameraEvent.AfterSkybox, s, sceneTarget, vp);
            service.RunCommandLists(cam, CameraEvent.BeforeTransparent, s, sceneTarget, vp);
        }
        // Without post passes this waits for the first later stage, at the latest the closing
        // call. The listeners' last moment falls after AfterTransparent and before
        // BeforeImageEffects.
        if (done == 4 && stage >= (int)PassStage.Post)
        {
            done = 5;
            service.RunCommandLists(cam, CameraEvent.AfterTransparent, s, sceneTarget, vp);
            var comps = cam.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ICameraListener l && RenderingService.IsLive(comps[i]))
                    RenderingService.Guard(l, cam, 2);
            service.RunCommandLists(cam, CameraEvent.BeforeImageEffects, s, sceneTarget, vp);
        }
        // Reached from the closing call alone. These events draw onto the camera's target with its
        // real viewport, as the finished picture is there and no longer in the scene image.
        if (done == 5 && stage == int.MaxValue)
        {
            done = 6;
            service.RunCommandLists(cam, CameraEvent.AfterImageEffects, s, dest, pixel);
            service.RunCommandLists(cam, CameraEvent.AfterEverything, s, dest, pixel);
        }
    }
}

/// <summary>The engine's own draws of the camera's scene, one pass per part.</summary>
internal sealed class ScenePass : RenderPass
{
    public enum Part { Opaque, Projectors, Sky, Transparent }

    private readonly Part _part;
    private readonly List<string> _extraReads = new();

    public ScenePass(string name, PassStage stage, Part part) : base(name, stage)
    {
        _part = part;
        // The declared names give the images their lifetimes. Sky declares no depth write, and
        // projectors read the depth that the opaque pass has laid down.
        if (part is Part.Opaque or Part.Transparent or Part.Sky)
        {
            Write(PassImages.SceneColor);
            if (part != Part.Sky)
                Write(PassImages.SceneDepth);
        }
        else
        {
            Read(PassImages.SceneDepth);
            Write(PassImages.SceneColor);
        }
    }

    internal void ResetDeclarations() => _extraReads.Clear();

    internal void AddRead(string image)
    {
        if (!_extraReads.Contains(image))
            _extraReads.Add(image);
        Read(image);
    }

    /// <summary>
    /// Opaque and transparent geometry take part in every frame, so images they read live at least
    /// that long. The sky needs both the camera's skybox clear flag and a skybox; the pattern fails
    /// for null as well as for a destroyed one.
    /// </summary>
    public override bool Prepare(PassContext ctx) => _part switch
    {
        Part.Projectors => ctx.Service.Projectors.Count > 0,
        Part.Sky => ctx.View.ClearFlags == CameraClearFlags.Skybox && ctx.Service.Settings.Skybox is { IsDestroyed: false },
        _ => true,
    };

    public override void Execute(PassContext ctx)
    {
        // The service must have set its current scratch before the pipeline runs; the draw calls
        // take the culled items and the scene target from it.
        var s = ctx.Service.CurrentScratch!;
        switch (_part)
        {
            case Part.Opaque: ctx.Service.DrawOpaque(s); break;
            case Part.Projectors: ctx.Service.DrawProjectors(s); break;
            case Part.Sky: ctx.Service.DrawSky(s); break;
            default: ctx.Service.DrawTransparent(s); break;
        }
    }
}

/// <summary>The scene image onto the camera's target when no image effect ran.</summary>
internal sealed class PresentPass : RenderPass
{
    public PresentPass() : base("Present", PassStage.Final)
    {
        // This read keeps the scene image alive until the copy is done when Present is active.
        Read(PassImages.SceneColor);
        Write(PassImages.Target);
    }

    public override void Execute(PassContext ctx)
    {
        var dest = ctx.Destination;
        var pixel = ctx.View.Viewport;
        // On the screen the copy fills the camera's viewport; a texture is covered from edge to
        // edge.
        ctx.Service.BlitTo(ctx.Source!, dest, dest is null ? pixel : new PixelRect(0, 0, dest.Width, dest.Height));
    }
}

/// <summary>A component's image effect as a post pass, named by the component's type.</summary>
internal sealed class ImageEffectPass : RenderPass
{
    private readonly Component _component;
    private readonly IImageEffect _effect;

    public ImageEffectPass(Component component, IImageEffect effect) : base(component.GetType().Name, PassStage.Post)
    {
        _component = component;
        _effect = effect;
        // The names are the same for every effect. RunFrame chains the effects and hands each its
        // actual source and destination.
        Read(PassImages.SceneColor);
        Write(PassImages.Target);
    }

    /// <summary>
    /// Asked each frame, so switching the component off drops its effect without a rebuild, and the
    /// link before it may become the last.
    /// </summary>
    public override bool Prepare(PassContext ctx) => RenderingService.IsLive(_component);

    /// <summary>
    /// The destination is null when this is the last effect of a camera that draws to the screen,
    /// and the effect has to accept that.
    /// </summary>
    public override void Execute(PassContext ctx) => _effect.OnRenderImage(ctx.Source!, ctx.Destination);
}
