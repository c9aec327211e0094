/*
 * Collects the messages of the chosen log kinds from construction until Dispose, which must be
 * called to unsubscribe from the static event.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Render.Quality;

/// <summary>The engine log's lines of some kinds while it lives.</summary>
public sealed class LogLines : IDisposable
{
    private readonly LogKind[] _kinds;
    private readonly List<string> _lines = new();

    public LogLines(params LogKind[] kinds)
    {
        _kinds = kinds;
        Log.MessageReceived += Capture;
    }

    public IReadOnlyList<string> Lines
    {
        // Returns a copy made under Capture's lock, so messages arriving later cannot disturb a
        // caller's loop.
        get { lock (_lines) return _lines.ToArray(); }
    }

    private void Capture(string message, string stack, LogKind kind)
    {
        if (Array.IndexOf(_kinds, kind) >= 0)
            lock (_lines) _lines.Add(message);
    }

    public void Dispose() => Log.MessageReceived -= Capture;
}
