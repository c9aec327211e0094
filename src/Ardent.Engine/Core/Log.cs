using System.Diagnostics;

namespace Ardent.Engine;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Receives every log line: the message, the stack trace (may be empty) and the kind.</summary>
public delegate void LogReceiver(string message, string stackTrace, LogKind kind);

/// <summary>A destination for log lines (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(string message, string stackTrace, LogKind kind);
}

/// <summary>
/// The engine log. Safe to call from any thread; receivers are called on the calling thread,
/// so a receiver that touches engine objects must hand its work to the main-thread queue.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    [ProcessWide("the log is the process's: its sinks and receivers are swapped whole under one lock")]
    private static ILogSink[] _sinks = [];
    [ProcessWide("the log is the process's: its sinks and receivers are swapped whole under one lock")]
    private static LogReceiver[] _receivers = [];

    /// <summary>When set, information and warning lines carry a stack trace too.</summary>
    [field: ProcessWide("a switch of the process's log")]
    public static bool TraceAll { get; set; }

    public static void Info(string message) => Write(message, LogKind.Info, TraceAll ? Trace(2) : "");

    public static void Warning(string message) => Write(message, LogKind.Warning, TraceAll ? Trace(2) : "");

    public static void Error(string message) => Write(message, LogKind.Error, Trace(2));

    public static void Exception(Exception exception) => Report(null, exception);

    /// <summary>An exception with a line of context in front of it.</summary>
    public static void Exception(string context, Exception exception) => Report(context, exception);

    // A script's error reads as the script's: its chunk:line message and traceback first, the
    // managed stack beneath. In a runtime the same error repeating is written once, then counted.
    private static void Report(string? context, Exception exception)
    {
        var script = ScriptErrorLog.ScriptErrorOf(exception);
        var text = script is not null ? script.Message : exception.GetType().FullName + ": " + exception.Message;
        var message = context is null ? text : context + " " + text;
        var stack = ScriptErrorLog.StackOf(exception);
        var errors = EngineRuntime.CurrentOrNull?.Errors;
        if (errors is not null)
        {
            var line = errors.Note(message, stack, script is not null);
            if (line is null)
                return;
            if (!ReferenceEquals(line, message))
            {
                Write(line, LogKind.Exception, "");
                return;
            }
        }
        Write(message, LogKind.Exception, stack);
    }

    public static void Write(string message, LogKind kind, string stackTrace)
    {
        ILogSink[] sinks;
        LogReceiver[] receivers;
        lock (_gate)
        {
            sinks = _sinks;
            receivers = _receivers;
        }
        foreach (var sink in sinks)
        {
            try { sink.Write(message, stackTrace, kind); }
            catch (Exception) { /* a failing sink must not take the caller down */ }
        }
        foreach (var receiver in receivers)
        {
            try { receiver(message, stackTrace, kind); }
            catch (Exception) { /* same for receivers */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>The log-stream receiver hook: every line reaches every receiver.</summary>
    public static event LogReceiver MessageReceived
    {
        add { lock (_gate) _receivers = [.. _receivers, value]; }
        remove { lock (_gate) _receivers = _receivers.Where(r => r != value).ToArray(); }
    }

    private static string Trace(int skip) => new StackTrace(skip, true).ToString();
}
