using Ardent.Engine;
using Ardent.Client.HotUpdate;
using Ardent.Client.Sdk;

namespace Ardent.Client.Common;

/// <summary>
/// The process-wide build flags, edition settings and resolved folder locations. The flags are
/// plain static fields holding this build's values; the scripts read and write every one.
/// </summary>
public sealed partial class AssetDataPath
{
    private static AssetDataPath? _instance;

    public static int ClientVersion = 3;
    public static int ResVersion = 1001128;
    public static int Flags = 1;
    public static bool HotFixPlayAndDown = true;
    public static bool IsHotFix = true;
    public static bool IsAssetBundle = true;
    public static bool IsScriptBundle = true;
    public static bool IsGM = false;
    public static bool IsFps = false;
    public static bool IsHotfixNow = false;
    public static bool isUserAgreement = false;
    public static string SdkDir = "OrvSdk_Rindle";
    public static string KeyMaJia = "";

    // Formed once from the variant key as it stands when the class is first used.
    public static string LoadingPng = KeyMaJia + "Loading1.png";
    public static string HotFixLogoPng = KeyMaJia + "HotFixLogo.png";
    public static string LoginLogoPng = KeyMaJia + "LoginLogo.png";
    public static string LoginBgPng = KeyMaJia + "LoginBg.png";
    public static string LoginVideoMp4 = KeyMaJia + "LoginVideo.mp4";
    public static string AppConfigFile = KeyMaJia + "AppConfig";

    /// <summary>URL-style location of the writable persistent folder, ending in "/".</summary>
    public static string PersistentDataPath = "";

    /// <summary>URL-style location of the read-only data folder, ending in "/".</summary>
    public static string StreamingAssetsPath = "";

    /// <summary>Plain path of the read-only data folder, without a trailing separator.</summary>
    public static string SandPath = "";

    public static int OxdVer = 0;

    private static readonly LogReceiver _discard = static (_, _, _) => { };

    public AssetDataPath()
    {
        if (_instance != null)
            throw new InvalidOperationException("单件实例错误");
        _instance = this;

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

        SDKManager.GetInstance();
        Log.MessageReceived += _discard;
    }

    public static AssetDataPath GetInstance() => _instance ?? new AssetDataPath();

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

    /// <summary>Forgets the instance and restores the build defaults (tests only).</summary>
    internal static void ResetForTests()
    {
        if (_instance != null)
            Log.MessageReceived -= _discard;
        _instance = null;
        ChannelStatus = 8; ClientVersion = 3; ResVersion = 1001128; Flags = 1;
        HotFixPlayAndDown = true; IsHotFix = true; IsAssetBundle = true; IsScriptBundle = true;
        IsLog = false; IsGM = false; IsFps = false; IsHotfixNow = false; isUserAgreement = false;
        SdkDir = "OrvSdk_Rindle"; KeyMaJia = "";
        LoadingPng = "Loading1.png"; HotFixLogoPng = "HotFixLogo.png"; LoginLogoPng = "LoginLogo.png";
        LoginBgPng = "LoginBg.png"; LoginVideoMp4 = "LoginVideo.mp4"; AppConfigFile = "AppConfig";
        PersistentDataPath = ""; StreamingAssetsPath = ""; SandPath = "";
        OS = OperatingSystem.Editor; OxdVer = 0;
    }
}

/// <summary>The developer switch of the script loader.</summary>
public static class ProjectSetting
{
    public static bool Debugging = false;
}

/// <summary>A component carrying a list of engine objects for the scripts.</summary>
public sealed class AssetsList : Component
{
    public List<EngineObject> Assets = new();
}
