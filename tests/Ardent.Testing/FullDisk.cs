using Xunit;
using System.Diagnostics;

namespace Ardent.Testing;

/// <summary>
/// A tiny file system of its own (a tmpfs of a few KB) filled up, for the writes that must
/// survive a full disk. Needs Linux and the right to mount (root in the test container);
/// <see cref="FullDiskFactAttribute"/> skips where that is missing.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private FullDisk(string folder) => Folder = folder;

    /// <summary>The mounted folder: full, writes in it fail with "No space left on device".</summary>
    public string Folder { get; }

    /// <summary>Why a full disk cannot be made here, or null when it can.</summary>
    public static readonly string? Unavailable = Probe();

    /// <summary>Mounts a file system of <paramref name="sizeKb"/> KB and fills it up to the last <paramref name="freeKb"/> KB.</summary>
    public static FullDisk Mount(int sizeKb = 64, int freeKb = 0)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={sizeKb}k", "tmpfs", folder) is { } error)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException("mount: " + error);
        }
        var disk = new FullDisk(folder);
        // Fill it: the last write fails once no block is left.
        try
        {
            using var fill = new FileStream(Path.Combine(folder, "fill"), FileMode.Create);
            var block = new byte[1024];
            for (long n = 0; freeKb == 0 || n < sizeKb - freeKb; n++)
                fill.Write(block);
        }
        catch (IOException) { }
        return disk;
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a tmpfs needs Linux";
        try
        {
            using var disk = Mount();
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "no full disk can be mounted here (" + ex.Message.Trim() + ")";
        }
    }

    private static string? Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : err.Length > 0 ? err : "exit " + p.ExitCode;
    }
}

/// <summary>A "fact" that is skipped, with its reason, where no full disk can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (FullDisk.Unavailable is { } why)
            Skip = why;
    }
}
