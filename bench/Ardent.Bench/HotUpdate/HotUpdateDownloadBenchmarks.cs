using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;
using Ardent.Client.Boot;
using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.Web;

namespace Ardent.Bench.HotUpdate;

/// <summary>
/// Downloads a resource update of 2,000 files of 100 KB (about 200 MB) from the pack tool's
/// development server on loopback into an empty persistent folder: through the client's
/// launch-time worker (the update pipeline: several files in flight, checksum, write and rename,
/// the progress journal with batched forced writes), with frames stepped as fast as they go and
/// paced at 30 frames per second as the app runs them, against a plain sequential HttpClient
/// download of the same addresses into files. The peak working set and managed heap seen while
/// the benchmarks ran are printed at cleanup.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HotUpdateDownloadBenchmarks
{
    private const int FileCount = 2000;
    private const int FileSize = 100 * 1024;
    private const int ResVersion = 2;
    private const double FrameDelta = 1.0 / 60;
    // A download that never completes must fail the run, not hang it.
    private static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(2);

    private string _folder = "";
    private string _persistent = "";
    private DevServer? _server;
    private EngineRuntime? _runtime;
    private HttpClient? _http;
    private List<HotFixFile> _files = new();
    private string[] _urls = [];
    private string _versionFileName = "";
    private int _errors;
    private readonly LogReceiver _countErrors;
    private MemorySampler? _sampler;

    public HotUpdateDownloadBenchmarks()
    {
        _countErrors = (_, _, kind) => { if (kind == LogKind.Error) _errors++; };
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-hotupdate-" + Environment.ProcessId);
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
        var tree = Path.Combine(_folder, "server");
        var data = Path.Combine(_folder, "data");
        _persistent = Path.Combine(_folder, "persistent");
        Directory.CreateDirectory(tree);
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(_persistent);

        // The server tree of one new resource version: each file under name_md5, then the version
        // file naming them all as needed before start.
        var rng = new Random(20240612);
        var bytes = new byte[FileSize];
        var version = new StringBuilder(ResVersion.ToString(CultureInfo.InvariantCulture)).Append(",True\n");
        for (int i = 0; i < FileCount; i++)
        {
            rng.NextBytes(bytes);
            string name = HotFixVersion.FileName("bundle/file" + i.ToString(CultureInfo.InvariantCulture));
            string md5 = ContentNames.Md5Hex(bytes);
            File.WriteAllBytes(Path.Combine(tree, name + "_" + md5), bytes);
            version.Append(name).Append(',').Append(md5).Append(',').Append(FileSize.ToString(CultureInfo.InvariantCulture)).Append(",True\n");
        }
        var versionBytes = Encoding.UTF8.GetBytes(version.ToString());
        _versionFileName = HotFixVersion.FileName(HotFixVersion.VersionPath);
        File.WriteAllBytes(Path.Combine(tree, _versionFileName + "_" + ResVersion.ToString(CultureInfo.InvariantCulture)), versionBytes);

        _server = new DevServer(new DevServerOptions { Root = tree });
        _server.Start();

        _runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = new SteppedClock(),
            DataFolder = data,
            PersistentFolder = _persistent,
            Shell = new RecordingShell(),
        });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        // Measured below the scripts: the script host's object only hosts the loads.
        TotalManager.StartsScripts = false;
        AssetDataPath.GetInstance();
        AssetDataPath.IsLog = false;
        // The size question is answered yes at once, as a build that updates without asking does.
        AssetDataPath.IsHotfixNow = true;
        ServerConfig.Resource = _server.BaseAddress;
        ServerConfig.ResVersion = ResVersion;
        Log.MessageReceived += _countErrors;
        HotFixManager.GetInstance();

        // The file list as the client reads it from the version file.
        _files = HotFixVersion.Read(versionBytes, out _).ResFileByName.Values.ToList();
        if (_files.Count != FileCount)
            throw new InvalidOperationException($"The version file lists {_files.Count} files, not {FileCount}.");
        _urls = _files.Select(f => _server.BaseAddress + "/" + f.Name + "_" + f.MD5).ToArray();
        _http = new HttpClient();

        Console.WriteLine($"// {FileCount} files, {(long)FileCount * FileSize} bytes in all, served from {_server.BaseAddress}");

        // The worker and the baseline must really store every file, or the figures mean nothing.
        Check(nameof(HttpClientSequential), HttpClientSequential);
        Check(nameof(ClientWorker), ClientWorker);
        Console.WriteLine($"// the worker took {_frames} frames for {FileCount} files");
        Check(nameof(ClientWorkerPaced), ClientWorkerPaced);
        Console.WriteLine($"// paced at 30 fps the worker took {_frames} frames ({_frames / 30.0:0.0} s) for {FileCount} files");
        _sampler = new MemorySampler();
    }

    private void Check(string name, Func<int> run)
    {
        ClearPersistent();
        _errors = 0;
        int stored = run();
        var found = _files.Count(f => new FileInfo(Path.Combine(_persistent, f.Name)) is { Exists: true, Length: FileSize });
        if (stored != FileCount || found != FileCount || _errors != 0)
            throw new InvalidOperationException($"{name}: {stored} of {FileCount} files reported, {found} stored whole, {_errors} error lines.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_sampler is { } s)
        {
            s.Dispose();
            using var p = Process.GetCurrentProcess();
            Console.WriteLine($"// peak while measuring: working set {s.PeakWorkingSet / (1024 * 1024)} MB, managed heap {s.PeakManagedHeap / (1024 * 1024)} MB " +
                $"(working set {s.StartWorkingSet / (1024 * 1024)} MB when measuring began; process peak {p.PeakWorkingSet64 / (1024 * 1024)} MB)");
        }
        Log.MessageReceived -= _countErrors;
        _http?.Dispose();
        _runtime?.Dispose();
        _server?.Dispose();
        Directory.Delete(_folder, true);
    }


    private void ClearPersistent()
    {
        Directory.Delete(_persistent, true);
        Directory.CreateDirectory(_persistent);
    }

    // Every measured download starts from an empty persistent folder; emptying it is not timed.
    [IterationSetup]
    public void EmptyPersistentFolder() => ClearPersistent();

    [Benchmark(Baseline = true, Description = "HttpClient, sequential, into files")]
    public int HttpClientSequential()
    {
        int stored = 0;
        for (int i = 0; i < _urls.Length; i++)
        {
            var bytes = _http!.GetByteArrayAsync(_urls[i]).GetAwaiter().GetResult();
            File.WriteAllBytes(Path.Combine(_persistent, _files[i].Name), bytes);
            stored++;
        }
        return stored;
    }

    // The worker's store without its concurrency: the same sequential HttpClient download, each
    // file checked, written and renamed and recorded in the progress journal as the pipeline does.
    [Benchmark(Description = "HttpClient, sequential, stored as the pipeline stores")]
    public int HttpClientWithPipelineStore()
    {
        var progress = HotFixVersionText.AppendHeader(new StringBuilder(), ResVersion);
        using var journal = new ProgressJournal(Path.Combine(_persistent, _versionFileName), progress);
        int stored = 0;
        for (int i = 0; i < _urls.Length; i++)
        {
            var bytes = _http!.GetByteArrayAsync(_urls[i]).GetAwaiter().GetResult();
            var file = _files[i];
            if (!HotFixNames.MatchesChecksum(bytes, file.MD5))
                throw new InvalidOperationException(file.Name + " does not match its checksum.");
            var path = Path.Combine(_persistent, file.Name);
            UpdatePipeline.WriteAndRename(path, bytes);
            journal.Append(file, withLocal: true, path);
            stored++;
        }
        return stored;
    }

    // Frames the last worker download took: shows whether frame pacing holds the worker back.
    private int _frames;

    [Benchmark(Description = "client, launch-time worker, 4 in flight")]
    public int ClientWorker4() => RunWorker(4, paced: false);

    [Benchmark(Description = "client, launch-time worker, 8 in flight")]
    public int ClientWorker() => RunWorker(8, paced: false);

    [Benchmark(Description = "client, launch-time worker, 8 in flight, paced at 30 fps")]
    public int ClientWorkerPaced() => RunWorker(8, paced: true);

    private int RunWorker(int inFlight, bool paced)
    {
        HotUpdateSettings.Current = HotUpdateSettings.Current with { DownloadsInFlight = inFlight };
        var progress = HotFixVersionText.AppendHeader(new StringBuilder(), ResVersion);
        bool done = false;
        _ = new HotFixWork(_versionFileName, progress, _files, () => done = true);
        var frames = FrameManager.GetInstance();
        long start = Stopwatch.GetTimestamp();
        long frameTicks = Stopwatch.Frequency / 30;
        long next = start;
        _frames = 0;
        while (!done)
        {
            if (Stopwatch.GetElapsedTime(start) > MaxWait || _errors != 0)
                throw new InvalidOperationException("The download did not complete: " + _errors + " error lines, window panel " + HotFixWindow.CurrentPanel);
            // The host's frame driver: the frame timers, then the engine frame.
            frames.Update();
            _runtime!.StepFrames(1, paced ? 1.0 / 30 : FrameDelta);
            _frames++;
            if (paced)
            {
                // As the app's frame pacer: wait for the next thirtieth of a second.
                next += frameTicks;
                var wait = next - Stopwatch.GetTimestamp();
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
        }
        return FileCount;
    }

    /// <summary>Samples the working set and managed heap every few milliseconds on its own thread.</summary>
    private sealed class MemorySampler : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;

        public MemorySampler()
        {
            StartWorkingSet = Environment.WorkingSet;
            _thread = new Thread(Run) { IsBackground = true, Name = "memory sampler" };
            _thread.Start();
        }

        public long StartWorkingSet { get; }
        public long PeakWorkingSet { get; private set; }
        public long PeakManagedHeap { get; private set; }

        private void Run()
        {
            while (!_stop)
            {
                PeakWorkingSet = Math.Max(PeakWorkingSet, Environment.WorkingSet);
                PeakManagedHeap = Math.Max(PeakManagedHeap, GC.GetTotalMemory(false));
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
