using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ardent.Engine;

/// <summary>The platform the runtime reports. The desktop builds are stand-alone players.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    /// <summary>The development host; <see cref="ApplicationState.HostIsWindowsOrMac"/> says on which system.</summary>
    Editor,
    /// <summary>A platform the client was not built for.</summary>
    Other,
}

/// <summary>What the host operating system does for the app: open addresses, report the platform.</summary>
public interface IPlatformShell
{
    RuntimePlatform Platform { get; }

    /// <summary>Opens an address in the user's browser; the address is already checked.</summary>
    void OpenUrl(Uri address);
}

public sealed class DesktopShell : IPlatformShell
{
    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public void OpenUrl(Uri address)
    {
        // The address goes as one argument, never through a shell.
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows())
            psi.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var _ = Process.Start(psi);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not open " + address.AbsoluteUri + ": " + ex.Message);
        }
    }
}

/// <summary>A shell for tests: records what was opened.</summary>
public sealed class RecordingShell(RuntimePlatform platform = RuntimePlatform.LinuxPlayer) : IPlatformShell
{
    public RuntimePlatform Platform { get; } = platform;

    public List<Uri> Opened { get; } = new();

    public void OpenUrl(Uri address) => Opened.Add(address);
}

/// <summary>A start that cannot go on: a sentence for the player, the detail, and how to try again.</summary>
public sealed record StartFailure(string Title, string Detail, Action? Retry);

/// <summary>Application information and moments: platform, folders, pause, focus, quit.</summary>
public sealed class ApplicationState
{
    private readonly EngineRuntime _runtime;
    private readonly IPlatformShell _shell;

    internal ApplicationState(EngineRuntime runtime, RuntimeOptions options)
    {
        _runtime = runtime;
        _shell = options.Shell ?? new DesktopShell();
        ProductName = options.ProductName;
        DataFolder = Path.GetFullPath(options.DataFolder ?? Path.Combine(AppContext.BaseDirectory, "data"));
        PersistentFolder = Path.GetFullPath(options.PersistentFolder ?? DefaultPersistentFolder(options.ProductName));
        Directory.CreateDirectory(PersistentFolder);
    }

    public RuntimePlatform Platform => _shell.Platform;

    /// <summary>True when the host operating system is Windows or macOS.</summary>
    public static bool HostIsWindowsOrMac => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public string ProductName { get; }

    public string Version { get; set; } = "1.0.0";

    /// <summary>The read-only data folder shipped with the app.</summary>
    public string DataFolder { get; }

    /// <summary>The writable folder of this user.</summary>
    public string PersistentFolder { get; }

    public string TemporaryFolder => Path.Combine(Path.GetTempPath(), ProductName);

    public bool IsPaused { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    public bool IsQuitRequested { get; private set; }

    internal bool HasQuit { get; set; }

    public bool RunInBackground { get; set; }

    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>Why the start cannot go on, while it cannot; the app shows it and exits non-zero if left unresolved.</summary>
    public StartFailure? Failure { get; private set; }

    /// <summary>Reports that the start cannot go on; <paramref name="retry"/> (if any) tries the failed step again.</summary>
    public void Fail(string title, string detail, Action? retry)
    {
        Failure = new StartFailure(title, detail, retry);
        Log.Write($"The start cannot go on: {title} {detail}", LogKind.Error, "");
    }

    /// <summary>Clears the failure and runs its retry.</summary>
    public void Retry()
    {
        var retry = Failure?.Retry;
        Failure = null;
        retry?.Invoke();
    }

    /// <summary>Opens a web address; only http, https and mailto addresses are passed on.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning("OpenUrl refused an address that is not http, https or mailto: " + address);
            return false;
        }
        _shell.OpenUrl(uri);
        return true;
    }

    internal void RaisePaused(bool paused) => Paused?.Invoke(paused);

    internal void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);

    internal void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>The platform's folder for per-user app data.</summary>
    public static string DefaultPersistentFolder(string productName)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), productName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, productName);
    }

    public static bool Is64Bit => RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
}

/// <summary>Screen size and sleep setting, kept up to date by the host.</summary>
public sealed class ScreenState
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    internal ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; set; } = 96f;

    /// <summary><see cref="NeverSleep"/> keeps the display awake while the app runs.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public bool FullScreen { get; set; }

    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
            return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}

/// <summary>The engine quality preset: named levels and the current index.</summary>
public sealed class QualityState
{
    private int _level = 2;

    public string[] Names { get; set; } = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    public int Level
    {
        get => _level;
        set
        {
            int clamped = Math.Clamp(value, 0, Names.Length - 1);
            if (clamped == _level)
                return;
            _level = clamped;
            LevelChanged?.Invoke(clamped);
        }
    }

    public int VSyncCount { get; set; }

    public event Action<int>? LevelChanged;
}
