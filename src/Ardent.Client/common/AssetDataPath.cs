using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// The build flags, edition settings and resolved folder locations of the current runtime. The
/// flags are static members holding this build's values; the scripts read and write every one.
/// </summary>
public sealed partial class AssetDataPath : IDisposable
{
    /// <summary>This build's edition, for texts wanted before any runtime exists (a start that cannot go on).</summary>
    public const int BuildChannelStatus = 8;

    // The flags' values of this build, one copy per runtime.
    internal sealed class State
    {
        public int ChannelStatus = BuildChannelStatus;
        public bool IsLog = false;
        public OperatingSystem OS = OperatingSystem.Editor;
        public int ClientVersion = 3;
        public int ResVersion = 1001128;
        public int Flags = 1;
        public bool HotFixPlayAndDown = true;
        public bool IsHotFix = true;
        public bool IsAssetBundle = true;
        public bool IsScriptBundle = true;
        public bool IsGM = false;
        public bool IsFps = false;
        public bool IsHotfixNow = false;
        public bool isUserAgreement = false;
        public string SdkDir = "OrvSdk_Rindle";
        public string KeyMaJia = "";
        public string LoadingPng = "", HotFixLogoPng = "", LoginLogoPng = "", LoginBgPng = "", LoginVideoMp4 = "", AppConfigFile = "";
        public string PersistentDataPath = "";
        public string StreamingAssetsPath = "";
        public string SandPath = "";
        public int OxdVer = 0;
        public bool Debugging = false;

        public State()
        {
            // Formed once from the variant key as it stands when the flags are first used.
            LoadingPng = KeyMaJia + "Loading1.png";
            HotFixLogoPng = KeyMaJia + "HotFixLogo.png";
            LoginLogoPng = KeyMaJia + "LoginLogo.png";
            LoginBgPng = KeyMaJia + "LoginBg.png";
            LoginVideoMp4 = KeyMaJia + "LoginVideo.mp4";
            AppConfigFile = KeyMaJia + "AppConfig";
        }
    }

    private static State S => ClientServices.Get<State>();

    internal static bool ProjectDebugging { get => S.Debugging; set => S.Debugging = value; }

    public static int ClientVersion { get => S.ClientVersion; set => S.ClientVersion = value; }
    public static int ResVersion { get => S.ResVersion; set => S.ResVersion = value; }
    public static int Flags { get => S.Flags; set => S.Flags = value; }
    public static bool HotFixPlayAndDown { get => S.HotFixPlayAndDown; set => S.HotFixPlayAndDown = value; }
    public static bool IsHotFix { get => S.IsHotFix; set => S.IsHotFix = value; }
    public static bool IsAssetBundle { get => S.IsAssetBundle; set => S.IsAssetBundle = value; }
    public static bool IsScriptBundle { get => S.IsScriptBundle; set => S.IsScriptBundle = value; }
    public static bool IsGM { get => S.IsGM; set => S.IsGM = value; }
    public static bool IsFps { get => S.IsFps; set => S.IsFps = value; }
    public static bool IsHotfixNow { get => S.IsHotfixNow; set => S.IsHotfixNow = value; }
    public static bool isUserAgreement { get => S.isUserAgreement; set => S.isUserAgreement = value; }
    public static string SdkDir { get => S.SdkDir; set => S.SdkDir = value; }
    public static string KeyMaJia { get => S.KeyMaJia; set => S.KeyMaJia = value; }

    public static string LoadingPng { get => S.LoadingPng; set => S.LoadingPng = value; }
    public static string HotFixLogoPng { get => S.HotFixLogoPng; set => S.HotFixLogoPng = value; }
    public static string LoginLogoPng { get => S.LoginLogoPng; set => S.LoginLogoPng = value; }
    public static string LoginBgPng { get => S.LoginBgPng; set => S.LoginBgPng = value; }
    public static string LoginVideoMp4 { get => S.LoginVideoMp4; set => S.LoginVideoMp4 = value; }
    public static string AppConfigFile { get => S.AppConfigFile; set => S.AppConfigFile = value; }

    /// <summary>URL-style location of the writable persistent folder, ending in "/".</summary>
    public static string PersistentDataPath { get => S.PersistentDataPath; set => S.PersistentDataPath = value; }

    /// <summary>URL-style location of the read-only data folder, ending in "/".</summary>
    public static string StreamingAssetsPath { get => S.StreamingAssetsPath; set => S.StreamingAssetsPath = value; }

    /// <summary>Plain path of the read-only data folder, without a trailing separator.</summary>
    public static string SandPath { get => S.SandPath; set => S.SandPath = value; }

    public static int OxdVer { get => S.OxdVer; set => S.OxdVer = value; }

    private static readonly LogReceiver _discard = static (_, _, _) => { };

    public AssetDataPath()
    {
        ClientServices.AddSingle(this);

        var app = EngineRuntime.Current.App;
        SandPath = app.DataFolder.TrimEnd('/', '\\');
        StreamingAssetsPath = SandPath + "/";
        PersistentDataPath = app.PersistentFolder.TrimEnd('/', '\\') + "/";
        EngineRuntime.Current.Screen.SleepTimeout = ScreenState.NeverSleep;

        switch (Row(app.Platform))
        {
            case PlatformRow.Editor:
                StreamingAssetsPath = "file://" + StreamingAssetsPath;
                PersistentDataPath = "file://" + PersistentDataPath;
                OS = OperatingSystem.Editor;
                break;
            case PlatformRow.Desktop:
                StreamingAssetsPath = "file://" + StreamingAssetsPath;
                PersistentDataPath = "file://" + PersistentDataPath;
                OS = OperatingSystem.WINDOWS;
                break;
            case PlatformRow.Android:
                PersistentDataPath = "file://" + PersistentDataPath;
                OS = OperatingSystem.ANDROID;
                break;
            case PlatformRow.Ios:
                StreamingAssetsPath = "file://" + SandPath + "/";
                PersistentDataPath = "file://" + PersistentDataPath;
                OS = OperatingSystem.IOS;
                break;
        }

        ClientWiring.Current.CreateSdk();
        Log.MessageReceived += _discard;
    }

    public static AssetDataPath GetInstance() => ClientServices.Find<AssetDataPath>() ?? new AssetDataPath();

    // The log receiver goes with the runtime that registered it.
    void IDisposable.Dispose() => Log.MessageReceived -= _discard;

    private enum PlatformRow { Editor, Desktop, Android, Ios, Other }

    // Every desktop stand-alone player (Linux included) takes the desktop row: file URLs and
    // desktop behaviour are what a stand-alone build on a desktop needs.
    private static PlatformRow Row(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Editor when ApplicationState.HostIsWindowsOrMac => PlatformRow.Editor,
        RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer => PlatformRow.Desktop,
        RuntimePlatform.Android => PlatformRow.Android,
        RuntimePlatform.IPhonePlayer => PlatformRow.Ios,
        _ => PlatformRow.Other,
    };
}

/// <summary>The developer switch of the script loader.</summary>
public static class ProjectSetting
{
    public static bool Debugging { get => AssetDataPath.ProjectDebugging; set => AssetDataPath.ProjectDebugging = value; }
}

/// <summary>A component carrying a list of engine objects for the scripts.</summary>
public sealed class AssetsList : Component
{
    public List<EngineObject> Assets = new();
}
