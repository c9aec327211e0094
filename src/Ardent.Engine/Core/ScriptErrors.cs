using System.Diagnostics;

namespace Ardent.Engine;

/// <summary>
/// An error raised by a script: its message carries the script's own position ("chunk:line: ...")
/// and <see cref="ScriptTraceback"/> the script's call chain, which the log shows before any managed stack.
/// </summary>
public interface IScriptError
{
    /// <summary>The script's traceback ("stack traceback:" and one "chunk:line: in ..." line per call), or null.</summary>
    string? ScriptTraceback { get; }
}

/// <summary>One error seen by a runtime's log, with how often it came.</summary>
public sealed class ScriptErrorEntry
{
    internal ScriptErrorEntry(string key, string message, string stackTrace, bool fromScript, long firstTicks)
    {
        Key = key;
        Message = message;
        StackTrace = stackTrace;
        FromScript = fromScript;
        FirstSeen = DateTime.Now;
        LastWrittenTicks = firstTicks;
    }

    internal string Key { get; }

    /// <summary>The log line: context and message (a script's with its chunk:line).</summary>
    public string Message { get; }

    /// <summary>The script traceback first, the managed stack beneath it.</summary>
    public string StackTrace { get; }

    /// <summary>Raised by a script (its traceback leads the stack).</summary>
    public bool FromScript { get; }

    public DateTime FirstSeen { get; }

    public DateTime LastSeen { get; internal set; }

    /// <summary>Times it came, the first included.</summary>
    public int Count { get; internal set; } = 1;

    internal int Unwritten { get; set; }

    internal long LastWrittenTicks { get; set; }
}

/// <summary>
/// The errors one runtime's log has seen: the same error from the same place is written once, and
/// after that as one line with its count at most every <see cref="RepeatInterval"/>; the recent ones
/// are kept (a development overlay lists them) and counted (the script runner fails on any).
/// </summary>
public sealed class ScriptErrorLog
{
    /// <summary>Distinct errors kept for <see cref="Recent"/>.</summary>
    public const int Kept = 32;

    public static readonly TimeSpan RepeatInterval = TimeSpan.FromSeconds(5);

    /// <summary>The clock repeats are spaced by, in <see cref="Stopwatch"/> ticks (tests set it).</summary>
    public Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    private readonly object _gate = new();
    private readonly Dictionary<string, ScriptErrorEntry> _byKey = new(StringComparer.Ordinal);
    private readonly List<ScriptErrorEntry> _recent = new();

    /// <summary>Every error reported, repeats included.</summary>
    public int Total { get; private set; }

    /// <summary>Errors raised by scripts, repeats included.</summary>
    public int ScriptTotal { get; private set; }

    private readonly List<string> _pending = new();

    /// <summary>Script errors since the last <see cref="TakeScriptErrors"/>, repeats included.</summary>
    public int ScriptPending { get; private set; }

    /// <summary>The messages of the script errors since the last call (at most a few hundred), which are then no longer pending.</summary>
    public string[] TakeScriptErrors()
    {
        lock (_gate)
        {
            var taken = _pending.ToArray();
            _pending.Clear();
            ScriptPending = 0;
            return taken;
        }
    }

    /// <summary>Raised for each error (repeats included), on the thread that logged it.</summary>
    public event Action<ScriptErrorEntry>? Reported;

    /// <summary>The distinct errors seen lately, the newest last.</summary>
    public IReadOnlyList<ScriptErrorEntry> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>Forgets the errors seen (counts stay).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _byKey.Clear();
            _recent.Clear();
        }
    }

    /// <summary>
    /// Notes an error; gives the line to write, or null when it is a repeat to be counted only.
    /// A repeat written after a pause carries the number of times it came since the last line.
    /// </summary>
    internal string? Note(string message, string stackTrace, bool fromScript)
    {
        long now = Timestamp();
        ScriptErrorEntry entry;
        string? line;
        lock (_gate)
        {
            Total++;
            if (fromScript)
            {
                ScriptTotal++;
                ScriptPending++;
                if (_pending.Count < 256)
                    _pending.Add(message);
            }
            var key = message + "\n" + stackTrace;
            if (!_byKey.TryGetValue(key, out entry!))
            {
                if (_byKey.Count >= Kept * 8)
                    _byKey.Clear();
                entry = new ScriptErrorEntry(key, message, stackTrace, fromScript, now);
                _byKey[key] = entry;
                line = message;
            }
            else
            {
                entry.Count++;
                entry.Unwritten++;
                if (TimeSpan.FromSeconds((now - entry.LastWrittenTicks) / (double)Stopwatch.Frequency) >= RepeatInterval)
                {
                    var seconds = TimeSpan.FromSeconds((now - entry.LastWrittenTicks) / (double)Stopwatch.Frequency).TotalSeconds;
                    line = $"{message} (repeated {entry.Unwritten} more time{(entry.Unwritten == 1 ? "" : "s")} in {seconds:0} s, {entry.Count} in all)";
                    entry.Unwritten = 0;
                    entry.LastWrittenTicks = now;
                }
                else
                {
                    line = null;
                }
            }
            entry.LastSeen = DateTime.Now;
            _recent.Remove(entry);
            _recent.Add(entry);
            if (_recent.Count > Kept)
                _recent.RemoveAt(0);
        }
        Reported?.Invoke(entry);
        return line;
    }

    /// <summary>A line for each error that came again since its last line, with the count (written when the runtime ends).</summary>
    public List<string> TakeUncounted()
    {
        long now = Timestamp();
        var lines = new List<string>();
        lock (_gate)
        {
            foreach (var entry in _recent)
            {
                if (entry.Unwritten == 0)
                    continue;
                var seconds = (now - entry.LastWrittenTicks) / (double)Stopwatch.Frequency;
                lines.Add($"{entry.Message} (repeated {entry.Unwritten} more time{(entry.Unwritten == 1 ? "" : "s")} in {seconds:0.0} s, {entry.Count} in all)");
                entry.Unwritten = 0;
                entry.LastWrittenTicks = now;
            }
        }
        return lines;
    }

    /// <summary>The script error an exception carries (itself, or one of its inner exceptions), or null.</summary>
    public static Exception? ScriptErrorOf(Exception exception)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
            if (e is IScriptError)
                return e;
        return null;
    }

    /// <summary>
    /// The stack of a log line for <paramref name="exception"/>: for a script error the script's traceback
    /// first, then the managed exception beneath it as its cause; otherwise the managed stack.
    /// </summary>
    public static string StackOf(Exception exception)
    {
        if (ScriptErrorOf(exception) is not { } script)
            return exception.StackTrace ?? "";
        var sb = new System.Text.StringBuilder();
        if (((IScriptError)script).ScriptTraceback is { Length: > 0 } traceback)
            sb.AppendLine(traceback.TrimEnd());
        sb.Append("managed stack (").Append(exception.GetType().FullName).AppendLine("):");
        if (exception.StackTrace is { } outer)
            sb.AppendLine(outer.TrimEnd());
        if (!ReferenceEquals(script, exception) && script.StackTrace is { } inner)
            sb.AppendLine(inner.TrimEnd());
        for (var cause = script.InnerException; cause is not null; cause = cause.InnerException)
        {
            sb.Append("caused by ").Append(cause.GetType().FullName).Append(": ").AppendLine(cause.Message);
            if (cause.StackTrace is { } s)
                sb.AppendLine(s.TrimEnd());
        }
        return sb.ToString().TrimEnd();
    }
}
