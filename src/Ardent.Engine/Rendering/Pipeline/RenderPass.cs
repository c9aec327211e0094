using System.Diagnostics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// Where a pass sits in a camera's frame. Scripts' command lists keep their camera events, which
/// fall between these stages: before and after <see cref="Opaque"/>, before and after <see cref="Sky"/>,
/// before <see cref="BeforeTransparent"/>, after <see cref="Transparent"/>, before <see cref="Post"/>
/// and after <see cref="Final"/>.
/// </summary>
public enum PassStage
{
    /// <summary>Images the scene reads (shadow map, custom depth, reflections), before the scene is drawn.</summary>
    Setup = 0,
    Opaque = 10,
    /// <summary>Projectors onto the opaque geometry.</summary>
    AfterOpaque = 20,
    Sky = 30,
    /// <summary>Copies of the opaque image for the transparent geometry (scene copy).</summary>
    BeforeTransparent = 40,
    Transparent = 50,
    /// <summary>Image effects, each reading the colour the one before it wrote.</summary>
    Post = 60,
    /// <summary>The scene image onto the camera's target when no image effect did it.</summary>
    Final = 70,
}

/// <summary>Names of the images passes declare. A pass may name others of its own.</summary>
public static class PassImages
{
    public const string SceneColor = "SceneColor";
    /// <summary>The depth drawn with the scene colour (one target holds both).</summary>
    public const string SceneDepth = "SceneDepth";
    public const string SceneCopy = "SceneCopy";
    public const string ShadowMap = "ShadowMap";
    public const string Reflection = "Reflection";
    public const string CustomDepth = "CustomDepth";
    public const string Bloom = "Bloom";
    public const string SunShafts = "SunShafts";
    /// <summary>A colour between two image effects.</summary>
    public const string PostColor = "PostColor";
    /// <summary>The camera's destination: its target or the screen.</summary>
    public const string Target = "Target";
}

/// <summary>
/// How the pipeline makes a pooled image: a fraction of the camera's pixel size (<see cref="Divisor"/>
/// above 0) or a fixed size, with depth bits and a format. Taken from the pool before its first
/// writer runs and given back after its last reader has run.
/// </summary>
public readonly record struct ImageDesc(int Divisor, int Width, int Height, int DepthBits, TextureFormat Format)
{
    public static ImageDesc ScreenFraction(int divisor, int depthBits = 0, TextureFormat format = TextureFormat.RGBA8) =>
        new(Math.Max(1, divisor), 0, 0, depthBits, format);

    public static ImageDesc Fixed(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.RGBA8) =>
        new(0, width, height, depthBits, format);

    internal (int W, int H) SizeFor(int cameraWidth, int cameraHeight) => Divisor > 0
        ? (Math.Max(1, cameraWidth / Divisor), Math.Max(1, cameraHeight / Divisor))
        : (Math.Max(1, Width), Math.Max(1, Height));
}

/// <summary>
/// One step of a camera's frame. It declares, when made, the images it reads and writes; each
/// frame <see cref="Prepare"/> says whether it runs (a pass nobody needs is skipped, and its
/// images are never taken), then <see cref="Execute"/> does the work with what its context gives.
/// </summary>
public abstract class RenderPass
{
    private readonly List<string> _reads = new();
    private readonly List<string> _writes = new();
    internal readonly List<ImageDesc?> WriteDescs = new();

    protected RenderPass(string name, PassStage stage, int order = 0)
    {
        Name = name;
        Stage = stage;
        Order = order;
    }

    /// <summary>Unique within a camera's list; timings and the pass print use it.</summary>
    public string Name { get; }

    public PassStage Stage { get; }

    /// <summary>Order within the stage (lower first; equal ones keep the order they were added in).</summary>
    public int Order { get; }

    public IReadOnlyList<string> Reads => _reads;

    public IReadOnlyList<string> Writes => _writes;

    /// <summary>CPU time of the last run, in <see cref="Stopwatch"/> ticks (0 when skipped).</summary>
    public long LastTicks { get; internal set; }

    /// <summary>The frame (of the rendering service) this pass last ran in.</summary>
    public int LastFrame { get; internal set; } = -1;

    /// <summary>
    /// True for a pass that reads the scene colour only to copy it (<see cref="PassContext.CopySceneColor"/>):
    /// it needs no pooled scene image, the copy can come straight from the camera's target.
    /// </summary>
    public bool CopiesSceneColor { get; private set; }

    /// <summary>Declares that the pass copies the scene colour as drawn so far, and reads it no other way.</summary>
    protected void ReadSceneColorByCopy() => CopiesSceneColor = true;

    protected void Read(string image)
    {
        if (!_reads.Contains(image))
            _reads.Add(image);
    }

    /// <summary>Declares a written image: pooled by <paramref name="pooled"/>, else bound by the pass itself (<see cref="PassContext.Bind"/>).</summary>
    protected void Write(string image, ImageDesc? pooled = null)
    {
        if (_writes.Contains(image))
            return;
        _writes.Add(image);
        WriteDescs.Add(pooled);
    }

    /// <summary>Whether the pass runs this frame; called once per frame after culling, for every pass.</summary>
    public virtual bool Prepare(PassContext ctx) => true;

    public abstract void Execute(PassContext ctx);

    /// <summary>A scene colour format this pass needs when it runs (null: whatever the camera asks).</summary>
    public virtual TextureFormat? SceneColorFormat(PassContext ctx) => null;

    /// <summary>A target of the pass's own for the scene colour (null: the pipeline's).</summary>
    public virtual RenderTexture? SceneColorTarget(PassContext ctx) => null;

    public override string ToString() => Name;
}

/// <summary>
/// Passes contributed by a component on the camera's object. Asked again only when the object's
/// components change; each pass's <see cref="RenderPass.Prepare"/> decides, per frame, whether it runs.
/// </summary>
public interface IPassSource
{
    void CollectPasses(List<RenderPass> into);
}

/// <summary>Hears each pass's CPU time (a frame-time overlay); called right after the pass ran.</summary>
public interface IPassTimer
{
    void PassTimed(Camera camera, RenderPass pass, long ticks);
}
