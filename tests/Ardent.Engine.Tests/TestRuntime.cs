using Ardent.Engine;

namespace Ardent.Engine.Tests;

/// <summary>A headless runtime on a stepped clock with its own temporary persistent folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime()
    {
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

    public void Frames(int n, double dt = 0.125) => Runtime.StepFrames(n, dt);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, for work finished on other threads; the deadline is
    /// generous because a busy machine delays that work, never the frames.
    /// </summary>
    public void FramesUntil(Func<bool> done, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Runtime.StepFrames(1, 0.125);
            if (!done()) Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
