using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.PostFx;

/// <summary>The game's own post-effect shaders on a recording device, with a main camera over a small scene.</summary>
internal static class PostFxScene
{
    public static void LoadContentShaders() =>
        ShaderCache.Add(ShaderSources.LoadFolder(Path.Combine(Bundles.DemoContentTests.RepositoryContent(), "shaders")).ToArray());

    public static RecordingDevice Device => (RecordingDevice)EngineRuntime.Current.Device;

    /// <summary>A main camera with a cube in front of it; <paramref name="setup"/> runs on the inactive object.</summary>
    public static Camera MainCamera(Action<SceneObject>? setup = null)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.SetActive(false);
        var cam = o.AddComponent<Camera>();
        setup?.Invoke(o);
        o.SetActive(true);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube(1);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        cube.Transform.Position = new Vector3(0, 0, 5);
        return cam;
    }

    /// <summary>A main camera carrying the main post effect with the given initial flags.</summary>
    public static ZrPostEffect WithPostEffect(bool sunShafts = false, bool bloom = false, bool radialBlur = false, bool lut = false, bool vignetting = false, bool saturation = false)
    {
        ZrPostEffect? fx = null;
        MainCamera(o =>
        {
            fx = o.AddComponent<ZrPostEffect>();
            fx.SetInitialFlags(sunShafts, bloom, radialBlur, lut, vignetting, saturation);
        });
        return fx!;
    }

    /// <summary>The draws of one frame whose program starts with <paramref name="shader"/>.</summary>
    public static List<RecordedDraw> DrawsOf(string shader) =>
        Device.LastFrameDraws.Where(d => d.Program.StartsWith(shader + "/", StringComparison.Ordinal)).ToList();

    /// <summary>The pass name of a draw's program ("Shader/Pass [KEYWORDS]").</summary>
    public static string Pass(RecordedDraw d)
    {
        var p = d.Program;
        int k = p.IndexOf(" [", StringComparison.Ordinal);
        if (k >= 0)
            p = p[..k];
        return p[(p.LastIndexOf('/') + 1)..];
    }

    public static (int W, int H) SizeOf(RecordedDraw d) => (d.Viewport.Width, d.Viewport.Height);
}
