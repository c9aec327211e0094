using Ardent.Engine;
using Ardent.Testing;

namespace Ardent.Client.Tests.Render.Quality;

/// <summary>This test's log lines of the given kinds (the kit's capture, which hears only its own test).</summary>
public sealed class LogLines : IDisposable
{
    private readonly LogKind[] _kinds;
    private readonly LogCapture _capture = new();

    public LogLines(params LogKind[] kinds) => _kinds = kinds;

    public IReadOnlyList<string> Lines => _capture.Lines.Where(l => Array.IndexOf(_kinds, l.Kind) >= 0).Select(l => l.Message).ToArray();

    public void Dispose() => _capture.Dispose();
}
