using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// A half-size copy of a camera's opaque image, published as "_SceneTex" for refraction and heat
/// haze. Its pass sits before the transparent geometry of every camera and runs only in the frames
/// of cameras that were asked for it during their culling; the copy goes back to the pool after
/// the transparent geometry, its last reader. One per runtime.
/// </summary>
public sealed class Scene2TextureHandler
{
    public const string PassName = "SceneCopy";
    private static readonly int SceneTex = Shader.PropertyToId("_SceneTex");

    private readonly List<Camera> _asked = new();
    private int _askedFrame = -1;

    private Scene2TextureHandler()
    {
        Pass = new SceneCopyPass(this);
        RenderingService.Current.AddScenePass(Pass);
    }

    public static Scene2TextureHandler Instance => ClientServices.GetOrAdd(static () => new Scene2TextureHandler());

    public RenderPass Pass { get; }

    /// <summary>How many copies were made (for tests and read-outs).</summary>
    public int Copies { get; private set; }

    /// <summary>Asks for the copy in the frame of <paramref name="camera"/> being drawn now; called while it culls.</summary>
    public void Request(Camera camera)
    {
        int frame = RenderingService.Current.Frame;
        if (frame != _askedFrame)
        {
            _asked.Clear();
            _askedFrame = frame;
        }
        if (!_asked.Contains(camera))
            _asked.Add(camera);
    }

    private bool Asked(PassContext ctx) => _askedFrame == ctx.Frame && _asked.Contains(ctx.Camera);

    private sealed class SceneCopyPass : RenderPass
    {
        private readonly Scene2TextureHandler _handler;

        public SceneCopyPass(Scene2TextureHandler handler) : base(PassName, PassStage.BeforeTransparent)
        {
            _handler = handler;
            ReadSceneColorByCopy();
            Write(PassImages.SceneCopy, ImageDesc.ScreenFraction(2, 0, TextureFormat.RGBA8));
        }

        public override bool Prepare(PassContext ctx) => _handler.Asked(ctx);

        public override void Execute(PassContext ctx)
        {
            var copy = ctx.Image(PassImages.SceneCopy)!;
            ctx.CopySceneColor(copy);
            Shader.SetGlobalTexture(SceneTex, copy);
            _handler.Copies++;
        }
    }
}
