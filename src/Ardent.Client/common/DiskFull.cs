using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// A write of the client's own files (log, preferences, progress record) that found the disk full:
/// the start cannot go on. The app shows the update's disk-full sentence on its failure screen
/// (quit only); an unattended run exits with the failure code and the reason on standard error.
/// </summary>
public static class DiskFull
{
    /// <summary>True for the errors of a full disk or an exhausted quota.</summary>
    public static bool Is(Exception ex)
    {
        if (ex is not IOException)
            return false;
        int code = ex.HResult;
        // Windows: ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL in an HRESULT; elsewhere the errno: ENOSPC, EDQUOT.
        return System.OperatingSystem.IsWindows()
            ? (code & 0xFFFF) is 0x70 or 0x27
            : code == 28 || code == (System.OperatingSystem.IsLinux() ? 122 : 69);
    }

    /// <summary>
    /// Reports that <paramref name="file"/> could not be written; on the main thread of
    /// <paramref name="runtime"/>, once (a failure already shown stays).
    /// </summary>
    public static void Report(EngineRuntime runtime, string file, Exception ex) => Report(runtime, file + ": " + ex.Message);

    /// <summary>Reports the full disk with <paramref name="detail"/> (what could not be written, and why).</summary>
    public static void Report(EngineRuntime runtime, string detail)
    {
        runtime.MainThread.Run(() =>
        {
            if (runtime.App.Failure is null)
                runtime.App.Fail(L.Language(8), detail, null);
        });
    }
}
