/*
 * Prepares two sets of files in a temporary folder, then times ContentVerifier.Check over each set
 * beside File.ReadAllBytes on the same files. Setup has to finish before a benchmark runs: it
 * writes the files, composes the engine runtime over their folders, and then resolves the paths
 * through ContentLocator. Each set is kept as a file array for Check and a path array for Read,
 * both in the same order. Cleanup disposes the runtime and removes the folder.
 */
using Ardent.Client.Common;
using System.Globalization;
using System.Text;
using Ardent.Client;
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.HotUpdate;

/// <summary>
/// The start-time check of stored content against the version file: the demo's must-have files
/// and script bundles (built from content/ into a read-only data folder), and 2,000 stored files
/// of 100 KB, each against reading the same files whole. The time per MB is printed at setup.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StartCheckBenchmarks
{
    private const int FileCount = 2000;
    private const int FileSize = 100 * 1024;

    private string _folder = "";
    private EngineRuntime? _runtime;
    private ContentVerifier? _demo;
    private HotFixFile[] _demoFiles = [];
    private string[] _demoPaths = [];
    private ContentVerifier? _many;
    private HotFixFile[] _manyFiles = [];
    private string[] _manyPaths = [];

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two runs at the same time apart; a folder left by an earlier
        // process with the same id is deleted first.
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-startcheck-" + Environment.ProcessId);
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
        var data = Path.Combine(_folder, "data");
        var persistent = Path.Combine(_folder, "persistent");
        Directory.CreateDirectory(persistent);

        // The demo: its shipped copies, checked as a first start checks them.
        var built = ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(RepoRoot(), "content"), DataFolder = data });
        var demoVersion = HotFixVersion.Read(built.PackageVersionFile, out _);

        // 2,000 stored files with their version file.
        var rng = new Random(7);
        // One buffer serves all the files and is refilled for each, so their contents differ,
        // while the fixed seed repeats the same bytes on every run.
        var bytes = new byte[FileSize];
        // The header line, then one line per file: name, MD5, size and True, so a line ends in
        // ",102400,True".
        var text = new StringBuilder("2,True\n");
        for (int i = 0; i < FileCount; i++)
        {
            rng.NextBytes(bytes);
            var name = ContentNames.FileName("stored/file" + i.ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(Path.Combine(persistent, name), bytes);
            text.Append(name).Append(',').Append(ContentNames.Md5Hex(bytes)).Append(',').Append(FileSize.ToString(CultureInfo.InvariantCulture)).Append(",True\n");
        }
        var manyVersion = HotFixVersion.Read(Encoding.UTF8.GetBytes(text.ToString()), out _);

        _runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = new SteppedClock(),
            DataFolder = data,
            PersistentFolder = persistent,
            Shell = new RecordingShell(),
        });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        AssetDataPath.GetInstance();

        _demo = new ContentVerifier(demoVersion, _ => false);
        _demoFiles = _demo.StartFiles().ToArray();
        _demoPaths = _demoFiles.Select(f => ContentLocator.ShippedPath(f.Name)).ToArray();
        _many = new ContentVerifier(manyVersion, _ => false);
        // Every generated line is marked True, and the guard below requires all 2,000 to come back
        // as start files.
        _manyFiles = _many.StartFiles().ToArray();
        _manyPaths = _manyFiles.Select(f => ContentLocator.PersistentPath(f.Name)).ToArray();

        // Nothing may be found damaged, or the check measured is not the everyday one.
        if (_demo.Check(_demoFiles).Count != 0 || _many.Check(_manyFiles).Count != 0 || _manyFiles.Length != FileCount)
            throw new InvalidOperationException("The stored content does not match its version file.");
        // The guard has already run Check over both sets, so these timings are not the first pass
        // over the files.
        Report("demo must-have files and script bundles", _demoFiles, _demoPaths, _demo);
        Report("2,000 stored files of 100 KB", _manyFiles, _manyPaths, _many);
    }

    /// <summary>
    /// Both arrays must name the same files, because the read time and the check time are divided
    /// by the same size.
    /// </summary>
    private static void Report(string what, HotFixFile[] files, string[] paths, ContentVerifier verifier)
    {
        // Sizes come from the version entries, not the disk: 2,000 files of 102,400 bytes give
        // 195.31 MB.
        double mb = files.Sum(f => (double)f.Size) / (1024 * 1024);
        const int rounds = 5;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Each side is averaged over five rounds; a read of 100 ms and a check of 150 ms print as
        // 1.50x.
        for (int i = 0; i < rounds; i++)
            Read(paths);
        double read = watch.Elapsed.TotalMilliseconds / rounds;
        watch.Restart();
        for (int i = 0; i < rounds; i++)
            verifier.Check(files);
        double check = watch.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"// {what}: {files.Length} files, {mb:0.00} MB; read {read / mb:0.000} ms/MB, check {check / mb:0.000} ms/MB ({check / read:0.00}x), {check:0.00} ms in all");
    }

    /// <summary>
    /// Loads each file into a new array, so the memory figures of the read benchmarks include the
    /// full file sizes. The byte total gives the benchmark a result to return.
    /// </summary>
    private static long Read(string[] paths)
    {
        long n = 0;
        foreach (var p in paths)
            n += File.ReadAllBytes(p).Length;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime was given folders inside this one, so it is disposed before they are
        // deleted.
        _runtime?.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Walks up from the program's own folder to the nearest one holding Ardent.sln; past the drive
    /// root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }

    [Benchmark(Baseline = true, Description = "demo must-have files, read whole")]
    public long DemoRead() => Read(_demoPaths);

    [Benchmark(Description = "demo must-have files, checked")]
    public int DemoCheck() => _demo!.Check(_demoFiles).Count;

    [Benchmark(Description = "2,000 stored files, read whole")]
    public long ManyRead() => Read(_manyPaths);

    /// <summary>
    /// Returns the number of entries Check reports, which is 0 for the intact files Setup insists
    /// on.
    /// </summary>
    [Benchmark(Description = "2,000 stored files, checked")]
    public int ManyCheck() => _many!.Check(_manyFiles).Count;
}
