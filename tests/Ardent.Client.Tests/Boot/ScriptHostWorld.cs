using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Boot;

/// <summary>An SDK that records what the client asks of it, in order.</summary>
public sealed class RecordingSdk : SDKBase
{
    public List<string> Calls { get; } = new();
    public List<(int Id, DateTime Date, bool Repeat)> Scheduled { get; } = new();

    public override void AfSdk_Event(string sNam) => Calls.Add("event:" + sNam);

    public override void CleanNotification() => Calls.Add("clean");

    public override void NotificationMessage(int id, string title, string content, DateTime newDate, bool isRepeatDay)
    {
        Calls.Add("notify:" + id);
        Scheduled.Add((id, newDate, isRepeatDay));
    }
}

/// <summary>
/// A client runtime whose read-only data folder holds script bundles built by the pack tool from
/// the given Lua modules, with a recording SDK in place. Log lines are collected.
/// </summary>
public sealed class ScriptHostWorld : IDisposable
{
    private const string Key = "abcdefghijklmnopqrstuvwxyz0123456";
    private readonly ClientTestRuntime _rt;
    private readonly LogReceiver _receiver;

    public ScriptHostWorld(IReadOnlyDictionary<string, string> modules, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        _rt = new ClientTestRuntime(platform);
        var content = Path.Combine(_rt.Folder, "content");
        void Write(string rel, string body)
        {
            var path = Path.Combine(content, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, body, new UTF8Encoding(false));
        }
        Write("pack.txt", $$"""
            res-version 1
            script-key {{Key}}
            bundle script/lua.bytes local scripts
              lua/**/*.lua -> Assets/Script/Lua/{path}.bytes
            bundle script/config.bytes local scripts
              config/*.lua -> Assets/Script/Config/{path}.bytes
            """);
        Write("AppConfig", "<config><plat_id>1</plat_id></config>");
        Write("config/Item.lua", "return { sword = 1 }");
        foreach (var (name, source) in modules)
            Write("lua/" + name + ".lua", source);
        ContentBuilder.Build(new BuildOptions { ContentFolder = content, DataFolder = _rt.Runtime.App.DataFolder, ScriptKey = Key });

        AssetDataPath.GetInstance();
        TotalManager.StartsScripts = true;
        _receiver = TestScope.Filter((message, _, kind) => { lock (Lines) Lines.Add((kind, message)); });
        Log.MessageReceived += _receiver;
        WebSettings.Current = WebSettings.Current with { ScriptBundleKey = Key };
        SDKManager.GetInstance().QsdkApi = Sdk;
    }

    public RecordingSdk Sdk { get; } = new();
    public List<(LogKind Kind, string Text)> Lines { get; } = new();
    public EngineRuntime Runtime => _rt.Runtime;

    public IEnumerable<string> Errors => Lines.Where(l => l.Kind is LogKind.Error or LogKind.Exception).Select(l => l.Text);

    public void Frames(int n) => _rt.Frames(n);

    /// <summary>Steps frames until the condition holds (the script bundles load through real requests).</summary>
    public void RunUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            _rt.Frames(1);
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "The condition did not hold in time. Log: " + string.Join("\n", Lines.Select(l => l.Text)));
    }

    /// <summary>Starts the host and steps until it is initialised.</summary>
    public TotalManager StartHost()
    {
        var host = TotalManager.GetInstance();
        RunUntil(() => host.Initialization);
        return host;
    }

    /// <summary>A global of the scripts, read through the host's environment.</summary>
    public object? Global(string name) => TotalManager.GetInstance().Lua.DoString("return " + name, "=probe")[0];

    public void Dispose()
    {
        Log.MessageReceived -= _receiver;
        TotalManager.Now = static () => DateTime.Now;
        _rt.Dispose();
    }
}
