using Ardent.Engine;

namespace Ardent.Testing;

/// <summary>
/// The log lines of the test that made it. The engine's log is one for the process and tests run
/// side by side, so a capture takes the lines written in its test's flow (the test's thread and the
/// threads and callbacks it starts) and those from threads that belong to no test.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _lines = new();
    private readonly object _scope;

    public LogCapture()
    {
        _scope = TestScope.Enter();
        Log.AddSink(this);
    }

    public void Write(string message, string stackTrace, LogKind kind)
    {
        if (!TestScope.IsCurrentOrNone(_scope))
            return;
        lock (_lines)
            _lines.Add((message, kind));
    }

    public (string Message, LogKind Kind)[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Which test a piece of work belongs to, carried along the test's execution flow.</summary>
public static class TestScope
{
    private static readonly AsyncLocal<object?> _current = new();

    /// <summary>The scope of the running test, begun on first use.</summary>
    public static object Enter() => _current.Value ??= new object();

    /// <summary>True in <paramref name="scope"/>'s flow and on threads outside every test's flow.</summary>
    public static bool IsCurrentOrNone(object scope) => _current.Value is null || ReferenceEquals(_current.Value, scope);

    /// <summary>A log receiver that hears only its test's lines (see <see cref="LogCapture"/>).</summary>
    public static LogReceiver Filter(LogReceiver receiver)
    {
        var scope = Enter();
        return (message, stackTrace, kind) =>
        {
            if (IsCurrentOrNone(scope))
                receiver(message, stackTrace, kind);
        };
    }
}
