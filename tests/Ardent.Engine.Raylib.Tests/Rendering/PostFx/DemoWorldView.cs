using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine.Rendering;
using Ardent.Pack;
using StbImageSharp;

namespace Ardent.Engine.Raylib.Tests.Rendering.PostFx;

/// <summary>
/// The demo world packed from the repository's content once per run, opened in a fresh runtime on
/// the test window, and its main camera drawing into a small target that is compared with a
/// reference image (fixtures under Rendering/PostFx/Fixtures, written once and looked at).
/// </summary>
public sealed class DemoWorldView : IDisposable
{
    public const int Width = 160, Height = 90;

    private static readonly Lazy<string> Packed = new(() =>
    {
        var data = Path.Combine(Path.GetTempPath(), "ardent-postfx-world-" + Environment.ProcessId);
        ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(RepositoryRoot, "content"), DataFolder = data });
        return data;
    });

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                    return dir.FullName;
            throw new InvalidOperationException("The repository root was not found.");
        }
    }

    public static string FixtureFolder => Path.Combine(RepositoryRoot, "tests", "Ardent.Engine.Raylib.Tests", "Rendering", "PostFx", "Fixtures");

    private readonly EngineRuntime _runtime;
    private readonly List<AssetBundle> _bundles = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-postfx", Guid.NewGuid().ToString("N"));

    public DemoWorldView(WindowFixture fixture)
    {
        var data = Packed.Value;
        _runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = new SteppedClock(),
            Device = fixture.Window!.Device,
            PersistentFolder = _folder,
            DataFolder = data,
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        try
        {
            // The world scene's bundle and what it depends on.
            foreach (var name in new[] { "shader/kilnworks", "models/world", "environment/world", "scenes/world.ardent" })
                _bundles.Add(AssetBundle.LoadFromFile(Path.Combine(data, ContentNames.FileName(name))));
            ShaderCache.Add(_bundles[0]);
            _runtime.Scenes.LoadScene("World");
        }
        catch
        {
            // A failed set-up leaves no runtime current for the tests after it.
            _runtime.Dispose();
            throw;
        }
        Target = new RenderTexture(Width, Height, 24) { Name = "view" };
        Camera = Camera.Main ?? throw new InvalidOperationException("The world has no main camera.");
    }

    public Camera Camera { get; }

    public RenderTexture Target { get; }

    public EngineRuntime Runtime => _runtime;

    /// <summary>The main camera draws to the screen (the window, sized to the view) instead of <see cref="Target"/>.</summary>
    public bool ToScreen { get; set; }

    /// <summary>Steps frames with the main camera drawing into <see cref="Target"/>.</summary>
    public void Frames(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++)
        {
            _runtime.StepFrames(1, dt);
            // A post effect points its camera at the screen when it starts; the view keeps its own target.
            Camera.TargetTexture = ToScreen ? null : Target;
        }
    }

    /// <summary>RGBA rows from the top, as images are stored.</summary>
    public byte[] Pixels()
    {
        var up = Target.ReadPixels();
        var rows = new byte[up.Length];
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            Array.Copy(up, (Height - 1 - y) * stride, rows, y * stride, stride);
        return rows;
    }

    /// <summary>
    /// Compares the view with its reference within <paramref name="tolerance"/> per channel (a few
    /// pixels may differ more, for edges that rasterise a little differently). A missing reference
    /// is written and the test fails, so that it is looked at before it is committed.
    /// </summary>
    public void MatchesFixture(string name, int tolerance = 10, double allowedOutliers = 0.01) =>
        Matches(name, Pixels(), Target.SavePng, tolerance, allowedOutliers);

    /// <summary>As <see cref="MatchesFixture"/>, for the screen: taken when the next frame is presented.</summary>
    public void ScreenMatchesFixture(string name, int tolerance = 10, double allowedOutliers = 0.01)
    {
        var shot = Path.Combine(_folder, name + ".png");
        Directory.CreateDirectory(_folder);
        Graphics.CaptureScreenshot(shot);
        Frames(1);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Matches(name, image.Data, path => { File.Copy(shot, path, true); return true; }, tolerance, allowedOutliers);
    }

    private void Matches(string name, byte[] actual, Func<string, bool> save, int tolerance, double allowedOutliers)
    {
        var file = Path.Combine(FixtureFolder, name + ".png");
        if (!File.Exists(file) || Environment.GetEnvironmentVariable("ARDENT_WRITE_FIXTURES") == "1")
        {
            Directory.CreateDirectory(FixtureFolder);
            save(file);
            Assert.Fail($"The reference {file} was written; look at it and commit it.");
        }
        var expected = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (expected.Width, expected.Height));
        int outliers = 0, worst = 0;
        for (int i = 0; i < actual.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
                d = Math.Max(d, Math.Abs(actual[i + c] - expected.Data[i + c]));
            worst = Math.Max(worst, d);
            if (d > tolerance)
                outliers++;
        }
        var failed = Path.Combine(Path.GetTempPath(), "ardent-postfx-" + name + ".png");
        if (outliers > allowedOutliers * Width * Height)
        {
            save(failed);
            Assert.Fail($"{name}: {outliers} pixels differ by more than {tolerance} (worst {worst}); this run's image is {failed}.");
        }
    }

    /// <summary>The mean brightness (0..255) of a rectangle of the view, rows from the top.</summary>
    public double Mean(int x0, int y0, int x1, int y1)
    {
        var p = Pixels();
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                sum += (p[i] + p[i + 1] + p[i + 2]) / 3.0;
                n++;
            }
        return sum / Math.Max(1, n);
    }

    public void Dispose()
    {
        foreach (var b in _bundles)
            b.Unload(true);
        _runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
