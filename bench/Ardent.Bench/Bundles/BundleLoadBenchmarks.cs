/*
 * Measures the cost of bringing one window of 30 bundles into memory and dropping it again. Setup
 * generates the content, builds it into bundle files, starts an engine runtime with the client on
 * top and asks the registry for the window's load order. From that order it fills two parallel
 * arrays: the direct engine paths read the file list, while the registry paths count their result
 * from the loader objects. Each measured method must unload all it loaded before it returns, since
 * the next call would otherwise find bundles already open. Setup runs every path once and throws
 * if any falls short, so a broken path gives no figures.
 */
using System.Globalization;
using System.Text;
using Ardent.Engine;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;
using Ardent.Client.Boot;
using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Sdk;
using Ardent.Client.Web;

namespace Ardent.Bench.Bundles;

/// <summary>
/// Loads one window made of 30 bundles through the client's bundle registry (synchronously, in
/// frames under a per-frame budget, and asynchronously) and unloads it again, against opening
/// and loading the same 30 bundle files directly through the engine in the same order.
/// The window bundle depends on 21 part bundles, which share 8 atlas bundles between them.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BundleLoadBenchmarks
{
    /// <summary>
    /// Also the prefix of the part bundles' names, such as ui/bigwindow/part3.
    /// </summary>
    private const string Window = "ui/bigwindow";
    /// <summary>
    /// The registry is given the same sign on load and on unload.
    /// </summary>
    private const string Sign = "bench";
    private const int Atlases = 6;
    private const int IconSets = 2;
    private const int Parts = 21;
    // Most fresh bundle loads the budgeted batch starts per frame: the window takes 8 frames.
    private const int Budget = 4;
    private const double FrameDelta = 1.0 / 60;
    // A load that never completes must fail the run, not hang it. Measured in real time: an empty
    // frame takes about a microsecond, so a frame count would trip on a worker thread that is late.
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    private string _folder = "";
    private EngineRuntime? _runtime;
    private ABDLManager? _manager;
    // The registry's load order, and for each bundle its file and whether the client loads all of it.
    private DownLoader[] _loaders = [];
    private (string File, bool LoadAll)[] _files = [];
    /// <summary>
    /// Holds the bundles of one direct run until all are loaded. The list is cleared, not replaced,
    /// so once grown it adds nothing to the measured allocation.
    /// </summary>
    private readonly List<AssetBundle> _open = new();
    private int _errors;
    /// <summary>
    /// Kept in a field so that Cleanup removes the very delegate Setup subscribed.
    /// </summary>
    private readonly LogReceiver _countErrors;

    public BundleLoadBenchmarks()
    {
        _countErrors = (_, _, kind) => { if (kind == LogKind.Error) _errors++; };
    }

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes that run at the same time out of each other's
        // files. A folder left under the same id is deleted first, so old content cannot get into
        // the build.
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-bundles-" + Environment.ProcessId);
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
        var content = Path.Combine(_folder, "content");
        var data = Path.Combine(_folder, "data");
        WriteContent(content);
        ContentBuilder.Build(new BuildOptions { ContentFolder = content, DataFolder = data });

        _runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = new SteppedClock(),
            DataFolder = data,
            PersistentFolder = Path.Combine(_folder, "persistent"),
            Shell = new RecordingShell(),
        });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        // Measured below the scripts: the script host's object only hosts the loads.
        TotalManager.StartsScripts = false;
        AssetDataPath.GetInstance();
        AssetDataPath.IsLog = false;
        Log.MessageReceived += _countErrors;
        _manager = ABDLManager.GetInstance();
        _manager.WriteDependencies();

        var order = _manager.GetDependencies([Window], true);
        // 1 window + 6 atlases + 2 icon sets + 21 parts = 30. A shared bundle counts once, however
        // many parts use it.
        if (order.Count != 1 + Atlases + IconSets + Parts)
            throw new InvalidOperationException($"The window needs {order.Count} bundles, not 30: the dependency table was not read.");
        // Looked up once, outside the measured code, so LoadedCount only reads the state of these
        // objects.
        _loaders = order.Select(_manager.DownLoader).ToArray();
        // Only the icon sets are named newatlas/dynamic/, so just those two get LoadAll; for the
        // other 28 bundles the direct paths load the first asset.
        _files = order.Select(p => (Path.Combine(data, ContentNames.FileName(p)), p.StartsWith("newatlas/dynamic/", StringComparison.Ordinal))).ToArray();

        Console.WriteLine($"// {_files.Length} bundle files, {_files.Sum(f => new FileInfo(f.File).Length)} bytes in all");

        // Every path must really load the whole window and leave nothing open, or the figures mean nothing.
        Check(nameof(Synchronous), Synchronous);
        Check(nameof(BudgetedFrames), BudgetedFrames);
        Check(nameof(Asynchronous), Asynchronous);
        Check(nameof(EngineDirect), EngineDirect);
        Check(nameof(EngineAsynchronous), EngineAsynchronous);
    }

    /// <summary>
    /// Runs one path and demands three things of it: all files loaded, no error line logged during
    /// the run, and no bundle left open. The error count is reset first, so errors from Setup or an
    /// earlier path are not blamed on this one.
    /// </summary>
    private void Check(string name, Func<int> run)
    {
        _errors = 0;
        int loaded = run();
        if (loaded != _files.Length || _errors != 0 || AssetBundle.GetAllLoadedBundles().Count != 0)
            throw new InvalidOperationException($"{name}: {loaded} of {_files.Length} bundles loaded, {_errors} error lines, {AssetBundle.GetAllLoadedBundles().Count} bundles left open.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client's manager goes before the runtime it was created on, and the files go last,
        // when neither is left to use them. The null checks cover a Setup that threw before
        // creating them.
        Log.MessageReceived -= _countErrors;
        _manager?.Dispose();
        _runtime?.Dispose();
        Directory.Delete(_folder, true);
    }


    // ----- content -----

    /// <summary>
    /// 6 atlas bundles (a picture and its sprite table), 2 icon sets loaded whole, 21 parts each
    /// using two atlases or icon sets (parts 1 to 4 also use part 0), and the window using every
    /// part and two atlases.
    /// </summary>
    private static void WriteContent(string content)
    {
        // The fixed seed gives the same draws in each run, so the bundle sizes stay comparable. An
        // extra draw anywhere shifts all the content generated after it.
        var rng = new Random(20240611);
        var pack = new StringBuilder("res-version 1\n");
        // Names of the atlases (indexes 0 to 5) and then the icon sets (6 and 7); the parts below
        // pick their dependencies by index.
        var shared = new List<string>();
        for (int i = 0; i < Atlases; i++)
        {
            string name = "a" + I(i);
            WriteBytes(content, $"atlas/{name}/{name}.png", Picture(rng, 128, 128));
            var atlas = new StringBuilder($"texture \"{name}\"\n");
            // Sixteen 32-pixel cells, four to a row, cover the 128 by 128 picture: s = 6 gives x =
            // 64, y = 32.
            for (int s = 0; s < 16; s++)
                atlas.Append(CultureInfo.InvariantCulture, $"sprite \"{name}_s{s}\" {s % 4 * 32} {s / 4 * 32} 32 32\n");
            Write(content, $"atlas/{name}/{name}_atlas.atlas", atlas.ToString());
            pack.Append(CultureInfo.InvariantCulture, $"bundle newatlas/{name}\n  atlas/{name}/*.png\n  atlas/{name}/*.atlas\n");
            shared.Add("newatlas/" + name);
        }
        for (int i = 0; i < IconSets; i++)
        {
            string name = "icons" + I(i);
            WriteBytes(content, $"{name}/{name}.png", Picture(rng, 64, 64));
            // Eight 16-pixel cells in two rows of four: s = 6 gives x = 32, y = 16.
            for (int s = 0; s < 8; s++)
                Write(content, $"{name}/{name}_{s}.sprite", $"texture \"{name}\"\nrect {s % 4 * 16} {s / 4 * 16} 16 16\n");
            pack.Append(CultureInfo.InvariantCulture, $"bundle newatlas/dynamic/{name}\n  {name}/*.png\n  {name}/*.sprite\n");
            shared.Add("newatlas/dynamic/" + name);
        }
        var parts = new List<string>();
        for (int i = 0; i < Parts; i++)
        {
            string name = "part" + I(i);
            Write(content, $"ui/{name}/{name}.template", Template(name, 12));
            Write(content, $"ui/{name}/{name}_text.txt", Text(rng, 6 * 1024));
            // Part 5 takes shared[5] and shared[0] (16 % 8), part 6 takes shared[6], an icon set,
            // and shared[3] (19 % 8). The two indexes differ by 2i + 1, which is odd, so with
            // eight shared bundles they never coincide. The first index alone runs through all
            // eight, which the count of 30 in Setup relies on.
            var depends = new List<string> { shared[i % shared.Count], shared[(i * 3 + 1) % shared.Count] };
            // Makes the dependencies one level deeper: window, part 1, part 0, atlas.
            if (i is >= 1 and <= 4)
                depends.Add(Window + "/part0");
            pack.Append(CultureInfo.InvariantCulture, $"bundle {Window}/{name}\n  ui/{name}/*.template\n  ui/{name}/*.txt\n  depends {string.Join(' ', depends.Distinct())}\n");
            parts.Add(Window + "/" + name);
        }
        Write(content, "ui/bigwindow.template", Template("BigWindow", 40));
        pack.Append(CultureInfo.InvariantCulture, $"bundle {Window}\n  ui/bigwindow.template\n  depends {string.Join(' ', parts)} {shared[0]} {shared[1]}\n");
        // Written last, when each bundle's block has been appended.
        Write(content, "pack.txt", pack.ToString());
        Write(content, "AppConfig", "<config><plat_id>1</plat_id></config>");
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static void Write(string content, string rel, string text) => WriteBytes(content, rel, Encoding.UTF8.GetBytes(text));

    private static void WriteBytes(string content, string rel, byte[] bytes)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // A gradient with noise: compresses like real interface art, not like a flat colour.
    private static byte[] Picture(Random rng, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel, row by row: x = 2, y = 1 in a 128-pixel row starts at byte
                // 520.
                int i = (y * w + x) * 4;
                // In a 128-pixel picture the sum can reach 254 + 23 = 277, which the cast wraps to
                // 21. That only adds to the noise.
                px[i] = (byte)(x * 2 + rng.Next(24));
                px[i + 1] = (byte)(y * 2 + rng.Next(24));
                px[i + 2] = (byte)(x + y);
                // Transparent for the first two columns and rows of every 32-pixel cell, opaque
                // elsewhere.
                px[i + 3] = (byte)(x % 32 < 2 || y % 32 < 2 ? 0 : 255);
            }
        return PngWriter.Encode(w, h, px);
    }

    /// <summary>
    /// One root object with the given number of flat children; each child's width is its index, so
    /// no two child lines are alike.
    /// </summary>
    private static string Template(string name, int children)
    {
        var sb = new StringBuilder($"template \"{name}\"\nobject \"{name}\" {{\n  layer \"UI\"\n  rect {{ SizeDelta = (480, 360) }}\n");
        for (int c = 0; c < children; c++)
            sb.Append(CultureInfo.InvariantCulture, $"  object \"Item{c}\" {{ rect {{ AnchorMin = (0, 0) AnchorMax = (1, 1) SizeDelta = ({c}, 24) }} }}\n");
        return sb.Append("}\n").ToString();
    }

    private static string Text(Random rng, int length)
    {
        string[] words = ["Bag", "Equip", "Sell", "Gold", "Level", "Confirm", "Cancel", "Attack", "Defence", "\n"];
        // The loop may overshoot by less than one word and its space, at most 8 characters, so the
        // 16 spare ones save a regrowth. The excess is cut off on return, and as the words are
        // plain ASCII, 6 * 1024 characters make exactly 6 KiB.
        var sb = new StringBuilder(length + 16);
        while (sb.Length < length) sb.Append(words[rng.Next(words.Length)]).Append(' ');
        return sb.ToString(0, length);
    }

    // ----- measured paths -----

    private void StepUntil(Func<bool> done)
    {
        // Drives frames until the condition holds; if it holds already, no frame runs. The
        // condition is tested before the time limit, so a load that finishes in a late frame still
        // counts.
        var frames = FrameManager.GetInstance();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!done())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > MaxWait)
                throw new InvalidOperationException("The load did not complete; still loading: "
                    + string.Join(", ", _loaders.Where(l => l.State == DownLoaderState.Running).Select(l => l.Path)));
            // The host's frame driver: the frame timers, then the engine frame.
            frames.Update();
            _runtime!.StepFrames(1, FrameDelta);
        }
    }

    /// <summary>The bundles of the window that hold their asset(s) now.</summary>
    private int LoadedCount()
    {
        int n = 0;
        // A loader that completed without an asset is not counted, so a failed load shows up as a
        // number below 30. Must be called before the window is unloaded.
        foreach (var l in _loaders)
            if (l.State == DownLoaderState.Complete && l.MainAsset is not null)
                n++;
        return n;
    }

    [Benchmark(Baseline = true, Description = "engine, files opened and loaded directly")]
    public int EngineDirect()
    {
        // The baseline: no registry, just the files in the registry's order. Bundles stay open
        // until the last one is loaded, because later files may depend on earlier ones.
        int loaded = 0;
        foreach (var (file, loadAll) in _files)
        {
            var b = AssetBundle.LoadFromFile(file);
            _open.Add(b);
            // A bundle counts only if it really yielded an asset: at least one for an icon set,
            // the first named one otherwise.
            if (loadAll ? b.LoadAllAssets().Length > 0 : b.LoadAsset(b.GetAllAssetNames()[0]) is not null)
                loaded++;
        }
        foreach (var b in _open)
            b.Unload(true);
        _open.Clear();
        return loaded;
    }

    [Benchmark(Description = "engine, asynchronous one after another")]
    public int EngineAsynchronous()
    {
        int loaded = 0;
        foreach (var (file, loadAll) in _files)
        {
            // Each file is opened and loaded to the end before the next is started, so the waits
            // add up over the 30 files. Bundle and the assets are read only once IsDone is true.
            var open = AssetBundle.LoadFromFileAsync(file);
            StepUntil(() => open.IsDone);
            var b = open.Bundle!;
            _open.Add(b);
            var load = loadAll ? b.LoadAllAssetsAsync() : b.LoadAssetAsync(b.GetAllAssetNames()[0]);
            StepUntil(() => load.IsDone);
            if (loadAll ? load.AllAssets.Length > 0 : load.Asset is not null)
                loaded++;
        }
        foreach (var b in _open)
            b.Unload(true);
        _open.Clear();
        return loaded;
    }

    [Benchmark(Description = "client, synchronous (registry)")]
    public int Synchronous()
    {
        // No frame is stepped here: whatever is not loaded when the call returns is missing from
        // the count.
        _manager!.GetAsset(Window, Sign);
        int loaded = LoadedCount();
        _manager.UnLoadAsset(Window, Sign);
        return loaded;
    }

    [Benchmark(Description = "client, budgeted frames (batch)")]
    public int BudgetedFrames()
    {
        // With FpsNum at 4, 30 bundles need 30 / 4, rounded up to 8 frames. No callbacks are
        // passed; completion is seen by polling State.
        var batch = new ABDownLoader(Window, Sign, false) { FpsNum = Budget };
        batch.Load(null, null);
        StepUntil(() => batch.State == DownLoaderState.Complete);
        int loaded = LoadedCount();
        batch.UnLoad();
        return loaded;
    }

    [Benchmark(Description = "client, asynchronous (batch)")]
    public int Asynchronous()
    {
        // Differs from the budgeted path in the last argument and in leaving FpsNum alone.
        var batch = new ABDownLoader(Window, Sign, true);
        batch.Load(null, null);
        StepUntil(() => batch.State == DownLoaderState.Complete);
        int loaded = LoadedCount();
        batch.UnLoad();
        return loaded;
    }
}
