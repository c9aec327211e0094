using System.Runtime.InteropServices;

namespace Ardent.Engine.Raylib.Audio;

/// <summary>
/// The sound libraries probe devices through ALSA, whose library prints every absent card and plugin
/// to standard error (dozens of lines on a machine without sound). The device code reports the outcome
/// itself, so ALSA's own messages are dropped.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux())
            return;
        _done = true;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing prints either.
        }
    }

    // The handler is variadic in C; the extra arguments are never read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
