using System.Collections;
using System.Globalization;
using Ardent.Engine;
using Ardent.Lua;
using Ardent.Lua.Modules;
using KeraLua;
using Ardent.Client.Bundles;
using Ardent.Client.Common;
using Ardent.Client.Net;
using Ardent.Client.Sdk;
using Ardent.Client.Voice;

namespace Ardent.Client.Boot;

/// <summary>A local notification as the scripts registered it.</summary>
public struct NotificationStruct
{
    public int ID;

    /// <summary>-1 every day; 0 to 6 that weekday, Sunday = 0.</summary>
    public int Week;

    /// <summary>"hour:minute", 24-hour clock.</summary>
    public string Time;

    public string Title;
    public string Content;
}

/// <summary>
/// The host of the game's scripts and the client's frame driver: loads the script bundles, builds
/// the Lua environment, runs the launch module and calls the scripts every frame.
/// </summary>
public sealed partial class TotalManager
{
    private readonly LuaHost _lua;
    private readonly Dictionary<int, NotificationStruct> _notifications = new();
    private LuaTableRef? _scriptEnv;
    private LuaFunctionRef? _launchUpdate;
    private LuaFunctionRef? _launchLateUpdate;
    private LuaFunctionRef? _luaCommand;
    private FrameManager? _frameManager;
    private ClientSocket? _clientSocket;
    private SkeinVoiceManager? _voiceManager;
    private SoundRecordMgr? _soundRecordMgr;

    /// <summary>The clock notifications are scheduled against; tests set it.</summary>
    internal static Func<DateTime> Now { get => Sw.Now; set => Sw.Now = value; }

    public TotalManager()
    {
        // The scripts arrive by update: a game's rights only (files under the data and persistent folders).
        _lua = new LuaHost(LuaRights.GameWithDevelopmentSetting());
        // The bound file classes and "file://" requests follow the same rule as the scripts' io.
        if (EngineRuntime.CurrentOrNull is { } runtime)
        {
            runtime.Services.Set(_lua.Rights);
            if (!_lua.Rights.FilesAnywhere)
                runtime.Services.Set(new LocalFileRule(_lua.Rights.Refusal));
        }
        // The binding is part of the environment from its first moment.
        EngineBinding.Register(_lua);
        ClientBinding.Register(_lua);
        VoiceBinding.Register(_lua);
    }

    /// <summary>The Lua environment, owned by the host for the life of the process.</summary>
    public LuaHost Lua => _lua;

    /// <summary>The script environment table (a Lua table; reads of other keys reach the globals).</summary>
    public object? ScriptEnv => _scriptEnv;

    /// <summary>The script function LaunchCommand once bound.</summary>
    public object? LuaCommand => _luaCommand;

    /// <summary>True once the entry points are bound; the per-frame work runs only then.</summary>
    public bool Initialization { get; private set; }

    internal LuaTableRef? ScriptEnvTable => _scriptEnv;

    internal IReadOnlyDictionary<int, NotificationStruct> Notifications => _notifications;

    /// <summary>Off in tests of the layers below the scripts, which use this object only as the host of their loads.</summary>
    internal static bool StartsScripts { get => Sw.StartsScripts; set => Sw.StartsScripts = value; }

    protected override void OnStart()
    {
        if (StartsScripts)
            StartOperation(StartHost());
    }

    private IEnumerator StartHost()
    {
        Application.TargetFrameRate = 30;
        _soundRecordMgr = SoundRecordMgr.Instance;
        SDKManager.GetInstance().QsdkApi.CleanNotification();
        QualitySettings.Level = 0;
        _frameManager = FrameManager.GetInstance();
        _clientSocket = ClientSocket.GetInstance();
        _voiceManager = SkeinVoiceManager.GetInstance();
        ABDLManager.GetInstance().WriteDependencies();

        yield return GameUtils.LoadABBytes();

        _lua.AddModuleLoader(ScriptLoader);
        BuiltinModules.Register(_lua);

        StartScripts();
    }

    // The launch module and its entry point. A Lua error here would leave the status line up for good:
    // it becomes the failure screen, whose retry runs the scripts' start again in a fresh environment.
    private void StartScripts()
    {
        _scriptEnv?.Dispose();
        _scriptEnv = _lua.NewEnvironment();
        _scriptEnv["self"] = this;
        try
        {
            _lua.DoString("require 'Launch'", "Launch", _scriptEnv);
        }
        catch (LuaException ex)
        {
            Log.Exception("Ardent.TotalManager.Start:", ex);
            Boot.LaunchFailure.Report(Boot.LaunchFailureKind.Scripts, ex.Message, StartScripts);
            return;
        }

        if (SDKManager.GetInstance().QsdkApi.GetDic("IsShowRequirePorgress") == "true")
            return;
        try
        {
            OnLuaInitialization();
        }
        catch (LuaException ex)
        {
            Log.Exception("Ardent.TotalManager.OnLuaInitialization:", ex);
            Boot.LaunchFailure.Report(Boot.LaunchFailureKind.Scripts, ex.Message, StartScripts);
        }
    }

    // Built-in modules are registered as preloads; the script bundles must not shadow them, and a
    // bundle that does not carry the name must not fail their require.
    private byte[]? ScriptLoader(string name) => IsPreloaded(name) ? null : GameUtils.ReadAllBytesByBundle(name);

    private bool IsPreloaded(string name)
    {
        var l = _lua.State;
        int top = l.GetTop();
        l.PushString("_PRELOAD");
        l.RawGet((int)LuaRegistry.Index);
        bool found = false;
        if (l.Type(-1) == LuaType.Table)
        {
            l.PushString(name);
            l.RawGet(-2);
            found = l.Type(-1) != LuaType.Nil;
        }
        l.SetTop(top);
        return found;
    }

    /// <summary>Binds the entry points, runs LaunchStart, drops the script bundles and starts the frame work.</summary>
    public void OnLuaInitialization()
    {
        var env = _scriptEnv ?? throw new InvalidOperationException("The script environment does not exist yet.");
        using (var launchStart = _lua.GetFunction("LaunchStart", env))
        {
            _launchUpdate = _lua.GetFunction("LaunchUpdate", env);
            _launchLateUpdate = _lua.GetFunction("LaunchLateUpdate", env);
            _luaCommand = _lua.GetFunction("LaunchCommand", env);
            launchStart?.Call();
        }
        GameUtils.UnLoadABBytes();
        Initialization = true;
    }

    protected override void OnUpdate()
    {
        if (!Initialization || _loadingHalted)
            return;
        try
        {
            _frameManager!.Update();
            _clientSocket!.Run();
            _soundRecordMgr!.Update();
            _voiceManager?.Update();
            _launchUpdate?.Call();
            _repeatedError = null;
            _repeats = 0;
        }
        catch (Exception ex)
        {
            Log.Exception("Ardent.TotalManager.Update:", ex);
            NoteLoadingError(ex);
        }
    }

    /// <summary>Frames in a row the same error may end the scripts' frame before play has begun.</summary>
    public const int LoadingErrorFrames = 30;

    private string? _repeatedError;
    private int _repeats;
    private bool _loadingHalted;

    // Before the play state, the same error frame after frame is a loading step that fails for good:
    // it becomes the failure screen, and the scripts wait behind it until the player retries.
    private void NoteLoadingError(Exception ex)
    {
        if (RunOutcome.PlayReached)
            return;
        if (ex.Message == _repeatedError)
            _repeats++;
        else
        {
            _repeatedError = ex.Message;
            _repeats = 1;
        }
        if (_repeats < LoadingErrorFrames)
            return;
        _loadingHalted = true;
        Boot.LaunchFailure.Report(Boot.LaunchFailureKind.Scripts, ex.Message, () =>
        {
            _loadingHalted = false;
            _repeatedError = null;
            _repeats = 0;
        });
    }

    protected override void OnLateUpdate()
    {
        if (!Initialization)
            return;
        try
        {
            _launchLateUpdate?.Call();
            _lua.Tick();
        }
        catch (Exception ex)
        {
            Log.Exception("Ardent.TotalManager.LateUpdate:", ex);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_luaCommand is not null)
        {
            try
            {
                _luaCommand.Call("ApplicationPause", paused);
            }
            catch (Exception ex)
            {
                Log.Exception("Ardent.TotalManager.OnApplicationPause:", ex);
            }
        }
        if (paused)
        {
            ScheduleAll();
            _voiceManager?.Pause();
        }
        else
        {
            SDKManager.GetInstance().QsdkApi.CleanNotification();
            _voiceManager?.Resume();
        }
    }

    protected override void OnApplicationQuit() => ScheduleAll();

    protected override void OnDestroyed()
    {
        _clientSocket?.OnDestroy();
        _launchUpdate?.Dispose();
        _launchLateUpdate?.Dispose();
        _luaCommand?.Dispose();
        _scriptEnv?.Dispose();
        _launchUpdate = _launchLateUpdate = _luaCommand = null;
        _scriptEnv = null;
        Initialization = false;
        _lua.Dispose();
    }

    // ---- local notifications ----

    /// <summary>Registers a local notification and schedules it; an id already known is left as it is.</summary>
    public void AddNotificationMessage(int id, int week, string time, string title, string content)
    {
        if (_notifications.ContainsKey(id))
            return;
        var record = new NotificationStruct { ID = id, Week = week, Time = time, Title = title, Content = content };
        // Checked before it is kept: a record that cannot be scheduled would fail every later pause.
        var date = NextDate(record, Now());
        _notifications[id] = record;
        SDKManager.GetInstance().QsdkApi.NotificationMessage(id, title, content, date, week == -1);
    }

    private void ScheduleAll()
    {
        var sdk = SDKManager.GetInstance().QsdkApi;
        sdk.CleanNotification();
        var now = Now();
        foreach (var record in _notifications.Values)
            sdk.NotificationMessage(record.ID, record.Title, record.Content, NextDate(record, now), record.Week == -1);
    }

    /// <summary>The next local time the record falls due after <paramref name="now"/>.</summary>
    internal static DateTime NextDate(NotificationStruct record, DateTime now)
    {
        var parts = (record.Time ?? throw new FormatException("A notification needs a time.")).Split(':');
        if (parts.Length < 2)
            throw new FormatException($"The notification time \"{record.Time}\" is not hour:minute.");
        int hour = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int minute = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        var date = new DateTime(now.Year, now.Month, now.Day, hour, minute, 0, DateTimeKind.Local);
        if (date < now)
            date = date.AddDays(1);
        if (record.Week != -1)
            date = date.AddDays(((record.Week - (int)date.DayOfWeek) % 7 + 7) % 7);
        return date;
    }
}
