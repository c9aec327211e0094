using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>A large static object drawn into its camera's custom depth image whenever that camera is about to draw it.</summary>
public class CustomDepthObject : Behaviour, IRenderObjectListener
{
    public Mesh? mesh;
    public Matrix4x4 matrix = Matrix4x4.Identity;

    protected override void OnStart()
    {
        mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        matrix = Transform.LocalToWorldMatrix;
    }

    void IRenderObjectListener.OnWillRenderObject(Camera camera)
    {
        if (mesh is not null && camera.SceneObject.GetComponent<CustomDepthRenderer>() is { } depth)
            depth.AddMesh(mesh, matrix);
    }
}

/// <summary>
/// A small depth image of the registered static objects, drawn by a pass at the start of its
/// camera's frame only on frames in which a consumer asked for it and the camera moved or turned;
/// published as "_CustomDepthTex".
/// </summary>
public sealed class CustomDepthRenderer : Behaviour, IPassSource
{
    public const string ShaderName = "Hidden/Kilnworks/Render Depth";
    private static readonly int CustomDepthTex = Shader.PropertyToId("_CustomDepthTex");

    public Camera? camera;
    public Material? depthMaterial;
    public RenderTexture? depthTexture;
    public readonly List<Mesh> meshes = new();
    public readonly List<Matrix4x4> matrices = new();
    public bool forceRender;
    public int resolutionScale = 3;
    private bool isNeedRender;
    public Vector3 lastCameraPos, lastCameraDir;

    /// <summary>Set by a consumer for the current frame.</summary>
    public bool IsNeedRender { set => isNeedRender = value; }

    /// <summary>How many times the image was drawn (for tests and read-outs).</summary>
    public int Renders { get; private set; }

    /// <summary>The image size for a screen: a <paramref name="scale"/>-th in each direction, never below 256.</summary>
    public static (int Width, int Height) ImageSize(int screenWidth, int screenHeight, int scale) =>
        (Math.Max(screenWidth / Math.Max(1, scale), 256), Math.Max(screenHeight / Math.Max(1, scale), 256));

    protected override void OnCreated()
    {
        camera = SceneObject.GetComponent<Camera>();
        if (ShaderCache.Find(ShaderName) is { } shader)
            depthMaterial = new Material(shader) { Name = "CustomDepth" };
        var (w, h) = ImageSize(Screen.Width, Screen.Height, resolutionScale);
        depthTexture = new RenderTexture(w, h, 16, TextureFormat.Depth16) { Name = "CustomDepth" };
        Shader.SetGlobalTexture(CustomDepthTex, depthTexture);
    }

    public void AddMesh(Mesh mesh, Matrix4x4 matrix)
    {
        meshes.Add(mesh);
        matrices.Add(matrix);
    }

    private DepthPass? _pass;

    void IPassSource.CollectPasses(List<RenderPass> into) => into.Add(_pass ??= new DepthPass(this));

    // Runs every frame: whether to draw, and the registrations of this frame are spent either way.
    private bool Wanted(Camera cam)
    {
        if (!Enabled || !ReferenceEquals(cam, camera))
            return false;
        bool draw = false;
        if ((forceRender || isNeedRender) && depthTexture is not null)
        {
            draw = cam.Transform.Position != lastCameraPos || cam.Transform.Forward != lastCameraDir;
            isNeedRender = false;
        }
        if (!draw)
        {
            meshes.Clear();
            matrices.Clear();
        }
        return draw;
    }

    private void Draw(PassContext ctx)
    {
        var cam = ctx.Camera;
        Graphics.SetRenderTarget(depthTexture);
        Graphics.Clear(true, true, Color.Black);
        if (depthMaterial is not null)
        {
            Graphics.SetViewProjection(ctx.View.WorldToCamera, ctx.View.Projection);
            for (int i = 0; i < meshes.Count; i++)
                Graphics.DrawMeshNow(meshes[i], matrices[i], depthMaterial, 0);
        }
        ctx.Bind(PassImages.CustomDepth, depthTexture);
        lastCameraPos = cam.Transform.Position;
        lastCameraDir = cam.Transform.Forward;
        Renders++;
        meshes.Clear();
        matrices.Clear();
    }

    private sealed class DepthPass : RenderPass
    {
        private readonly CustomDepthRenderer _owner;

        public DepthPass(CustomDepthRenderer owner) : base(PassImages.CustomDepth, PassStage.Setup, 10)
        {
            _owner = owner;
            Write(PassImages.CustomDepth);
        }

        public override bool Prepare(PassContext ctx) => _owner.Wanted(ctx.Camera);

        public override void Execute(PassContext ctx) => _owner.Draw(ctx);
    }

    protected override void OnDestroyed()
    {
        if (depthTexture is not null)
            EngineObject.Destroy(depthTexture);
        depthTexture = null;
        if (depthMaterial is not null)
            EngineObject.Destroy(depthMaterial);
    }
}
