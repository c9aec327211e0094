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
/// A message is always one line: its control characters are escaped, since messages carry outside
/// text (chat lines, names, server answers) that must not write lines of their own. When the file
/// cannot be written (a full disk) it stops and says so once through <see cref="Failed"/>; the
/// console goes on receiving every line.
/// </summary>
public sealed class RunLog : ILogSink, IDisposable
{
    public const string FileName = "log.txt";

    /// <summary>Runs kept besides the current one.</summary>
    public const int KeptRuns = 5;

    private readonly object _gate = new();
    private readonly TextWriter _writer;
    private bool _stopped;

    internal RunLog(string path, TextWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    /// <summary>Raised once, on the writing thread, when a write failed and the file stopped.</summary>
    public event Action<IOException>? Failed;

    /// <summary>True once a write failed: nothing more goes to the file.</summary>
    public bool Stopped
    {
        get { lock (_gate) return _stopped; }
    }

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
    public void WriteHeader(IEnumerable<string> lines) => Guarded(w =>
    {
        foreach (var line in lines)
            w.WriteLine("# " + OneLine(line));
    });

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

    public void Write(string message, string stackTrace, LogKind kind) => Guarded(w =>
    {
        w.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
        w.WriteLine(ConsoleLogSink.Prefix(kind) + OneLine(message));
        // Stack traces are the process's own frames.
        if (stackTrace.Length > 0 && kind >= LogKind.Error)
            w.WriteLine(stackTrace.TrimEnd());
    });

    private void Guarded(Action<TextWriter> write)
    {
        IOException? failure = null;
        lock (_gate)
        {
            if (_stopped)
                return;
            try { write(_writer); }
            catch (IOException ex)
            {
                _stopped = true;
                failure = ex;
            }
        }
        if (failure is not null)
            Failed?.Invoke(failure);
    }

    /// <summary>The text as one line: control characters (and the Unicode line and paragraph separators) escaped.</summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !MustEscape(text[i]))
            i++;
        if (i == text.Length)
            return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!MustEscape(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    private static bool MustEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public void Dispose()
    {
        lock (_gate)
        {
            // What is left to flush has nowhere to go on a full disk.
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
