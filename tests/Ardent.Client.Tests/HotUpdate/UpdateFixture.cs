using System.Globalization;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Pack;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>Records what the client reports to the platform SDK.</summary>
public sealed class RecordingSdk : SDKBase
{
    public List<string> Events { get; } = new();
    public int Quits { get; private set; }

    public override void AfSdk_Event(string sNam) => Events.Add(sNam);

    public override void QuitNow() => Quits++;
}

/// <summary>One content file: its logical path, bytes and whether it must be present before start.</summary>
public sealed record ContentFile(string Path, byte[] Bytes, bool Local = false)
{
    public string Name => HotFixVersion.FileName(Path);
    public string Md5 => ContentNames.Md5Hex(Bytes);

    public static ContentFile Text(string path, string text, bool local = false) => new(path, Encoding.UTF8.GetBytes(text), local);
}

/// <summary>
/// An installed client (package folder, persistent folder) and a resource server tree served by
/// the pack tool's development server on loopback. <see cref="Start"/> runs one start of the
/// client; a fixture can be started again over the same folders, as a second launch would.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly List<DevServer> _servers = new();

    public UpdateFixture()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ardent-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(PersistentFolder);
        Directory.CreateDirectory(ServerTree);
    }

    public string Folder { get; }
    public string DataFolder => System.IO.Path.Combine(Folder, "data");
    public string PersistentFolder => System.IO.Path.Combine(Folder, "persistent");
    public string ServerTree => System.IO.Path.Combine(Folder, "server");
    public static string VersionName => HotFixVersion.FileName("Version");

    public ClientTestRuntime? Client { get; private set; }
    public PointerDriver? Pointer { get; private set; }
    public RecordingSdk Sdk { get; private set; } = new();
    public int Launches { get; private set; }
    public List<string> Log { get; } = new();

    public DevServer Server { get; private set; } = null!;

    public SceneObject Root => HotFixWindow.View!;

    // --- content ---

    public static string VersionText(int version, bool full, IEnumerable<ContentFile> files, bool writeLocal = true)
    {
        var sb = new StringBuilder();
        sb.Append(version.ToString(CultureInfo.InvariantCulture)).Append(full ? ",True\n" : ",False\n");
        foreach (var f in files)
        {
            sb.Append(f.Name).Append(',').Append(f.Md5).Append(',').Append(f.Bytes.Length.ToString(CultureInfo.InvariantCulture));
            if (writeLocal)
                sb.Append(',').Append(f.Local ? "True" : "False");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Ships files and a full version file in the package.</summary>
    public void Package(int version, params ContentFile[] files)
    {
        foreach (var f in files)
            File.WriteAllBytes(System.IO.Path.Combine(DataFolder, f.Name), f.Bytes);
        File.WriteAllText(System.IO.Path.Combine(DataFolder, VersionName), VersionText(version, true, files));
    }

    /// <summary>Publishes a resource version on the server: every file under name_md5 and the version file.</summary>
    public byte[] Publish(int version, params ContentFile[] files)
    {
        foreach (var f in files)
            File.WriteAllBytes(System.IO.Path.Combine(ServerTree, f.Name + "_" + f.Md5), f.Bytes);
        var bytes = Encoding.UTF8.GetBytes(VersionText(version, true, files));
        File.WriteAllBytes(System.IO.Path.Combine(ServerTree, VersionName + "_" + version), bytes);
        return bytes;
    }

    public string PersistentPath(string name) => System.IO.Path.Combine(PersistentFolder, name);

    public byte[]? Stored(ContentFile f) => File.Exists(PersistentPath(f.Name)) ? File.ReadAllBytes(PersistentPath(f.Name)) : null;

    public string? StoredVersion() => File.Exists(PersistentPath(VersionName)) ? File.ReadAllText(PersistentPath(VersionName)) : null;

    // --- servers ---

    public DevServer Serve(DevServerOptions? options = null)
    {
        var server = new DevServer(options ?? new DevServerOptions { Root = ServerTree });
        server.Start();
        _servers.Add(server);
        Server = server;
        if (Client is not null)
            ServerConfig.Resource = server.BaseAddress;
        return server;
    }

    // --- one start of the client ---

    /// <summary>Starts the client against the server; <paramref name="configure"/> sets build flags first.</summary>
    public void Start(int serverResVersion, Action? configure = null)
    {
        Stop();
        Client = new ClientTestRuntime(RuntimePlatform.LinuxPlayer, Folder);
        AssetDataPath.GetInstance();
        Sdk = new RecordingSdk();
        SDKManager.GetInstance().QsdkApi = Sdk;
        var sink = new ListSink(Log);
        _sinks.Add(sink);
        Ardent.Engine.Log.AddSink(sink);
        AssetDataPath.IsLog = true;
        ServerConfig.ResVersion = serverResVersion;
        ServerConfig.ClientVersion = AssetDataPath.ClientVersion;
        ServerConfig.Client = "http://127.0.0.1:9/client-download";
        if (_servers.Count > 0)
            ServerConfig.Resource = Server.BaseAddress;
        Launches = 0;
        HotFixManager.LaunchScripts = () => Launches++;
        configure?.Invoke();
        Pointer = new PointerDriver(Client.Runtime, dt => Client.Runtime.StepFrames(1, dt));
        HotFixManager.GetInstance();
    }

    /// <summary>Runs frames (real time passes for the HTTP answers) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int timeoutMs = 15000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("Still waiting for: " + what + "; window panel " + HotFixWindow.CurrentPanel + ", status '" +
                    (HotFixWindow.View is { } v ? v.FindChild("MessagePanel/Text")?.GetComponent<Text>()?.Value : "") + "'");
            Pointer!.Frame(0.05);
            Thread.Sleep(1);
        }
    }

    public void UntilLaunched() => Until(() => Launches > 0, "the launch");

    public void UntilPanel(string panel) => Until(() => HotFixWindow.CurrentPanel == panel && Root.FindChild(panel)!.ActiveSelf, panel);

    /// <summary>Waits for the size question and answers yes with the mouse; the retry question comes in its place later.</summary>
    public void AcceptSize()
    {
        UntilPanel("TwoKeyPanel");
        var question = TextOf("TwoKeyPanel/Content");
        Click("TwoKeyPanel/CountersignBtn");
        Until(() => HotFixWindow.CurrentPanel != "TwoKeyPanel" || TextOf("TwoKeyPanel/Content") != question, "the download to start");
    }

    public string TextOf(string path) => Root.FindChild(path)!.GetComponent<Text>()!.Value;

    /// <summary>Clicks a button of the window with the mouse, after the click lock of an earlier press has passed.</summary>
    public void Click(string path)
    {
        for (int i = 0; i < 4; i++)
            Pointer!.Frame(0.2);
        Pointer!.Click(Root.FindChild(path)!);
    }

    public void Stop()
    {
        if (Client is null)
            return;
        foreach (var s in _sinks)
            Ardent.Engine.Log.RemoveSink(s);
        _sinks.Clear();
        Client.Dispose();
        Client = null;
    }

    public void Dispose()
    {
        Stop();
        foreach (var s in _servers)
            s.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        private readonly object _scope = TestScope.Enter();

        public void Write(string message, string stackTrace, LogKind kind)
        {
            if (!TestScope.IsCurrentOrNone(_scope))
                return;
            lock (lines) lines.Add(message);
        }
    }
}
