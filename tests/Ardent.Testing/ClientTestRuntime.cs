using Ardent.Engine;
using Ardent.Client.Boot;

namespace Ardent.Testing;

/// <summary>
/// A headless runtime with the client composed on it and a temporary folder. The client's single
/// instances and static members live in the runtime, so each test starts from the build's values.
/// </summary>
public sealed class ClientTestRuntime : IDisposable
{
    public ClientTestRuntime(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
        : this(platform, null)
    {
    }

    /// <summary>A runtime over an existing folder (a second start of the same install); the folder is kept.</summary>
    public ClientTestRuntime(RuntimePlatform platform, string? folder)
    {
        // What this test's runtime logs is heard only by this test's captures.
        TestScope.Enter();
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ardent-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = Clock,
            DataFolder = Path.Combine(Folder, "data"),
            PersistentFolder = Path.Combine(Folder, "persistent"),
            Shell = new RecordingShell(platform),
        });
        ClientComposition.Compose(Runtime);
        // The layers below the scripts use the script host's object only as the host of their loads.
        TotalManager.StartsScripts = false;
    }

    private readonly bool _ownsFolder;

    public SteppedClock Clock { get; } = new();
    public EngineRuntime Runtime { get; }
    public string Folder { get; }

    public void Frames(int n) => Runtime.StepFrames(n, 0.125);

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsFolder)
            try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
