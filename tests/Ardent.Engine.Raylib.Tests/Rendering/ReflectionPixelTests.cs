/*
 * Checks two rendering features on a real graphics device by drawing flat coloured quads into a 32
 * by 32 texture and counting pixels of a given colour. Each test builds a camera and quads through
 * the helpers, renders once as a baseline, then changes a camera matrix or the culling switch and
 * renders again. The camera sits at z = -3 in front of quads near the origin, so both tests need
 * only colour counts, not exact positions. The culling switch is static state shared with other
 * tests and has to be reset afterwards.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Raylib.Tests.Rendering;

/// <summary>What a planar reflection relies on, on the real device: flipped culling for a mirrored view and an oblique near plane.</summary>
[Collection("window")]
public sealed class ReflectionPixelTests : IDisposable
{
    private const int Size = 32;
    private readonly EngineRuntime? _runtime;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-pixels", Guid.NewGuid().ToString("N"));

    public ReflectionPixelTests(WindowFixture fixture)
    {
        _runtime = fixture.NewRuntime(_folder);
    }

    /// <summary>
    /// Runs after each test, because xUnit builds a new instance per test. Culling is reset first
    /// since the mirror test ends with it inverted, which would spoil later rendering. A missing
    /// folder raises a kind of IOException, so it is tolerated here.
    /// </summary>
    public void Dispose()
    {
        Graphics.InvertCulling = false;
        _runtime?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static Camera Camera(RenderTexture target)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -3);
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        // Rendering happens through explicit Render calls, which work while the component is
        // disabled.
        cam.Enabled = false;
        return cam;
    }

    private static void Quad(Color color, Vector3 position, float size)
    {
        var o = new SceneObject("Quad");
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(size);
        var m = new Material(Shader.Find("Ardent/Unlit")!);
        m.SetColor("_Color", color);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
    }

    // Pixels of the image close to a colour.
    private static int Count(RenderTexture rt, Color c)
    {
        var px = rt.ReadPixels();
        int n = 0;
        // Four bytes per pixel are stepped over and alpha is ignored. The tolerance of 0.1 per
        // channel is about 25 of 255 levels.
        for (int i = 0; i < px.Length; i += 4)
            if (MathF.Abs(px[i] / 255f - c.R) < 0.1f && MathF.Abs(px[i + 1] / 255f - c.G) < 0.1f && MathF.Abs(px[i + 2] / 255f - c.B) < 0.1f)
                n++;
        return n;
    }

    [PixelFact]
    public void A_mirrored_view_draws_front_faces_only_with_culling_inverted()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = Camera(rt);
        Quad(Color.Red, Vector3.Zero, 1);
        cam.Render();
        Assert.True(Count(rt, Color.Red) > 50);

        // Mirrored in x = 0: the same place on screen, but the faces turn around.
        cam.WorldToCameraMatrix = Matrix4x4.CreateScale(-1, 1, 1) * cam.WorldToCameraMatrix;
        // System.Numerics multiplies row vectors, so the scale on the left mirrors the world
        // before the view transform. The quad is symmetric about x = 0 and covers the same pixels,
        // but its winding is reversed and culling removes it.
        cam.Render();
        Assert.Equal(0, Count(rt, Color.Red));
        Graphics.InvertCulling = true;
        cam.Render();
        Assert.True(Count(rt, Color.Red) > 50);
    }

    [PixelFact]
    public void An_oblique_near_plane_cuts_away_what_lies_below_it()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = Camera(rt);
        // The quads span y from 0.1 to 0.9 and from -0.9 to -0.1. Neither touches the clip plane,
        // so the green count must stay exactly equal while red drops to zero.
        Quad(Color.Green, new Vector3(0, 0.5f, 0), 0.8f);
        Quad(Color.Red, new Vector3(0, -0.5f, 0), 0.8f);
        cam.Render();
        int green = Count(rt, Color.Green);
        Assert.True(green > 20 && Count(rt, Color.Red) > 20);

        // The plane y = 0 in the camera's space, its upper side kept.
        cam.ProjectionMatrix = cam.CalculateObliqueMatrix(new Vector4(0, 1, 0, 0));
        cam.Render();
        Assert.Equal(green, Count(rt, Color.Green));
        Assert.Equal(0, Count(rt, Color.Red));
    }
}
