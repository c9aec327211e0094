/*
 * Gives game code static access to the engine that is running: each property or method passes
 * straight to a state object reached through EngineRuntime.Current. The classes hold no state of
 * their own, and their private S and R accessors look the runtime up again on every use. Making
 * another runtime current therefore redirects all of them at once, and values set through them
 * stay with the runtime that was current at the time. Apart from the NeverSleep constant,
 * everything here needs a current runtime before it is used.
 */
using System.Numerics;

namespace Ardent.Engine;

/// <summary>Time of the current runtime.</summary>
public static class Time
{
    /// <summary>
    /// A property rather than a stored field: caching the TimeState would tie this static class to
    /// the first runtime it saw.
    /// </summary>
    private static TimeState S => EngineRuntime.Current.Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static double GameTime => S.GameTime;
    public static double UnscaledTime => S.UnscaledTime;
    public static double RealTimeSinceStartup => S.RealTimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static double TimeSinceSceneLoad => S.TimeSinceSceneLoad;
    /// <summary>
    /// The setter writes to the same TimeState the getter reads, so a change belongs to that
    /// runtime and does not follow into another one.
    /// </summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>Screen of the current runtime.</summary>
public static class Screen
{
    private static ScreenState S => EngineRuntime.Current.Screen;

    /// <summary>
    /// A constant is compiled into the code that uses it, so assemblies built against this one must
    /// be rebuilt if ScreenState.NeverSleep changes.
    /// </summary>
    public const int NeverSleep = ScreenState.NeverSleep;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
}

/// <summary>Application information of the current runtime.</summary>
public static class Application
{
    /// <summary>
    /// Stops at the runtime instead of going on to its App, because the target frame rate is read
    /// from the runtime itself while the rest comes from App.
    /// </summary>
    private static EngineRuntime R => EngineRuntime.Current;

    public static RuntimePlatform Platform => R.App.Platform;
    public static string DataFolder => R.App.DataFolder;
    public static string PersistentFolder => R.App.PersistentFolder;
    public static string TemporaryFolder => R.App.TemporaryFolder;
    public static string ProductName => R.App.ProductName;
    public static string Version => R.App.Version;
    public static bool IsPaused => R.App.IsPaused;
    public static bool IsFocused => R.App.IsFocused;
    public static bool RunInBackground { get => R.App.RunInBackground; set => R.App.RunInBackground = value; }
    public static int TargetFrameRate { get => R.TargetFrameRate; set => R.TargetFrameRate = value; }
    public static void Quit() => R.App.Quit();
    public static bool OpenUrl(string address) => R.App.OpenUrl(address);
}

/// <summary>Input of the current runtime, as the game sees it: no keys while a text field owns the keyboard.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;

    /// <summary>
    /// Key queries, AnyKey and InputString go through GameKeys, the view that leaves out typing
    /// meant for a text field. Reading keys from S directly would bypass that rule.
    /// </summary>
    public static bool GetKey(KeyCode key) => S.GameKeys.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GameKeys.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GameKeys.GetKeyUp(key);
    public static bool AnyKey => S.GameKeys.AnyKey;
    /// <summary>
    /// Mouse and touch queries go to the InputState itself, so the GameKeys filter does not apply
    /// to them.
    /// </summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScroll => S.MouseScroll;
    public static string InputString => S.GameKeys.InputString;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
}

/// <summary>The engine quality preset of the current runtime.</summary>
public static class QualitySettings
{
    private static QualityState S => EngineRuntime.Current.Quality;

    public static string[] Names => S.Names;
    public static int Level { get => S.Level; set => S.Level = value; }
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }
}

/// <summary>The preferences store of the current runtime.</summary>
public static class Preferences
{
    private static PreferenceStore S => EngineRuntime.Current.Preferences;

    /// <summary>
    /// The fallback is handed on to the store, which decides the result. Its default is compiled
    /// into each caller, so changing it here reaches only rebuilt code.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// The setters and deletes above forward only their own call; none of them calls Save.
    /// </summary>
    public static void Save() => S.Save();
}
