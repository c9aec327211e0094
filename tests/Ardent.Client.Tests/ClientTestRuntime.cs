using Ardent.Engine;

// The client keeps its single instances in static fields, as the scripts expect; tests that
// touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ardent.Client.Tests;

/// <summary>A headless runtime with fresh client single instances and a temporary folder.</summary>
public sealed class ClientTestRuntime : IDisposable
{
    public ClientTestRuntime(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
        : this(platform, null)
    {
    }

    /// <summary>A runtime over an existing folder (a second start of the same install); the folder is kept.</summary>
    public ClientTestRuntime(RuntimePlatform platform, string? folder)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "ardent-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ResetClient();
        Runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = Clock,
            DataFolder = Path.Combine(Folder, "data"),
            PersistentFolder = Path.Combine(Folder, "persistent"),
            Shell = new RecordingShell(platform),
        });
    }

    private readonly bool _ownsFolder;

    public SteppedClock Clock { get; } = new();
    public EngineRuntime Runtime { get; }
    public string Folder { get; }

    public void Frames(int n) => Runtime.StepFrames(n, 0.125);

    private static void ResetClient()
    {
        AssetDataPath.ResetForTests();
        SDKManager.ResetForTests();
        ServerConfig.ResetForTests();
        FrameManager.ResetForTests();
        SoundRecordMgr.ResetForTests();
        BaiDuMgr_Change.ResetForTests();
        BaiDuMgr_Save.ResetForTests();
        SkeinVoiceManager.ResetForTests();
        VoiceSettings.ResetForTests();
        ABDLManager.ResetForTests();
        HotFixManager.ResetForTests();
        TotalManager.ResetForTests();
        TotalManager.StartsScripts = false;
        GameUtils.ResetScriptSourcesForTests();
        WebSettings.ResetForTests();
        HotFixWindow.ResetForTests();
        HotFixManager.ResetFlowForTests();
        HotUpdateSettings.ResetForTests();
        LanguageConfig.Dictionary = null;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ResetClient();
        if (_ownsFolder)
            try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
