/*
 * Builds an engine runtime per test around a stepped clock and a uniquely named temp folder, which
 * disposal then tries to delete.
 */
using Ardent.Engine;

namespace Ardent.Testing;

/// <summary>A headless runtime on a stepped clock with its own temporary persistent folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime()
    {
        TestScope.Enter();
        Folder = Path.Combine(Path.GetTempPath(), "ardent-tests", Guid.NewGuid().ToString("N"));
        Runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = Clock,
            PersistentFolder = Folder,
            DataFolder = Folder,
            Shell = new RecordingShell(),
        });
    }

    public SteppedClock Clock { get; } = new();
    public EngineRuntime Runtime { get; }
    public string Folder { get; }

    /// <summary>
    /// The default 0.125 is exact in binary, so eight frames sum to exactly 1.0.
    /// </summary>
    public void Frames(int n, double dt = 0.125) => Runtime.StepFrames(n, dt);

    public void Dispose()
    {
        Runtime.Dispose();
        // Also covers a folder that was never created: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
