using Ardent.Client.Voice;
using Ardent.Client.HotUpdate;
using Ardent.Client.Common;
using Ardent.Client.Net;
using Ardent.Client.Web;
using System.Globalization;
using System.Text;
using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>
/// The log file of a run in the persistent folder: "log.txt" for this run, the runs before it as
/// "log.1.txt" (the last) to "log.N.txt"; each line starts with its date and time, the file with a header.
/// </summary>
public sealed class RunLog : ILogSink, IDisposable
{
    public const string FileName = "log.txt";

    /// <summary>Runs kept besides the current one.</summary>
    public const int KeptRuns = 5;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    private RunLog(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>Moves the earlier runs' files along and starts this run's file.</summary>
    public static RunLog Open(string folder, int keep = KeptRuns)
    {
        Directory.CreateDirectory(folder);
        string Numbered(int n) => Path.Combine(folder, $"log.{n.ToString(CultureInfo.InvariantCulture)}.txt");
        var path = Path.Combine(folder, FileName);
        try
        {
            File.Delete(Numbered(keep));
            for (int n = keep - 1; n >= 1; n--)
                if (File.Exists(Numbered(n)))
                    File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
            if (File.Exists(path))
                File.Move(path, Numbered(1), overwrite: true);
        }
        catch (IOException)
        {
            // Another instance holds a file: this run's log still starts fresh.
        }
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new RunLog(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
    }

    /// <summary>The header lines, before anything else is written.</summary>
    public void WriteHeader(IEnumerable<string> lines)
    {
        lock (_gate)
        {
            foreach (var line in lines)
                _writer.WriteLine("# " + line);
        }
    }

    /// <summary>What a user or a bug report needs to know about this run.</summary>
    public static IEnumerable<string> Header(EngineRuntime runtime, IEnumerable<string> extra)
    {
        var app = runtime.App;
        var assembly = typeof(RunLog).Assembly.GetName().Version;
        yield return $"{app.ProductName} {app.Version} (client {assembly}, client version {AssetDataPath.ClientVersion}, resource version {AssetDataPath.ResVersion})"
            + $" started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}";
        yield return $"platform: {System.Runtime.InteropServices.RuntimeInformation.OSDescription} {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}, {app.Platform}";
        yield return "data folder: " + app.DataFolder;
        yield return "persistent folder: " + app.PersistentFolder;
        foreach (var (file, variable) in new[]
        {
            (NetSettings.FileName, "ARDENT_NET_SETTINGS"), (WebSettings.FileName, "ARDENT_WEB_SETTINGS"),
            (VoiceSettings.FileName, "ARDENT_VOICE_SETTINGS"), (HotUpdateSettings.FileName, "ARDENT_HOTUPDATE_SETTINGS"),
        })
            yield return $"{file}: {SettingsFile.Origin(file, variable)}";
        foreach (var line in extra)
            yield return line;
    }

    public void Write(string message, string stackTrace, LogKind kind)
    {
        lock (_gate)
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            _writer.WriteLine(ConsoleLogSink.Prefix(kind) + message);
            if (stackTrace.Length > 0 && kind >= LogKind.Error)
                _writer.WriteLine(stackTrace.TrimEnd());
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }
}
