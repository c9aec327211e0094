/*
 * Provides two destinations for log lines, the console and a file, which share Prefix for the
 * marker of each kind. Both write a message and its stack trace under a lock, so threads using the
 * same sink do not interleave them, and both print the trace for errors and exceptions only.
 */
using System.Text;

namespace Ardent.Engine;

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public LogKind MinimumKind { get; init; } = LogKind.Info;

    public void Write(string message, string stackTrace, LogKind kind)
    {
        // Relies on the order of LogKind: a minimum of Error drops Info and Warning.
        if (kind < MinimumKind)
            return;
        var writer = kind >= LogKind.Error ? Console.Error : Console.Out;
        lock (_gate)
        {
            writer.WriteLine(Prefix(kind) + message);
            if (kind >= LogKind.Error && stackTrace.Length > 0)
                writer.WriteLine(stackTrace.TrimEnd());
        }
    }

    /// <summary>The marker in front of a line of this kind.</summary>
    public static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "[warning] ",
        LogKind.Error => "[error] ",
        LogKind.Exception => "[exception] ",
        _ => "",
    };
}

/// <summary>Appends log lines to a file in the persistent folder; the previous run's file is kept beside it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        // The full path is taken first because a bare file name such as "log.txt" has no folder
        // part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path))
        {
            // Turns "log.txt" into "log.prev.txt", replacing an older one. If the move fails with
            // an IOException, the old file is overwritten below.
            try { File.Move(path, Path.ChangeExtension(path, ".prev.txt"), overwrite: true); }
            catch (IOException) { }
        }
        // AutoFlush hands over each write at once, so late lines are not left in the writer's
        // buffer; FileShare.Read lets other programs read the open log.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(string message, string stackTrace, LogKind kind)
    {
        lock (_gate)
        {
            _writer.Write(DateTime.Now.ToString("HH:mm:ss.fff "));
            _writer.WriteLine(ConsoleLogSink.Prefix(kind) + message);
            if (stackTrace.Length > 0 && kind >= LogKind.Error)
                _writer.WriteLine(stackTrace.TrimEnd());
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
