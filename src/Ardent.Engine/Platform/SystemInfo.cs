using System.Runtime.InteropServices;

namespace Ardent.Engine;

/// <summary>Facts about the machine the client runs on.</summary>
public static class SystemInfo
{
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static string DeviceName => Environment.MachineName;
    public static string DeviceModel => RuntimeInformation.OSArchitecture + " " + RuntimeInformation.FrameworkDescription;
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Memory available to the process in megabytes.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string GraphicsDeviceName => EngineRuntime.CurrentOrNull?.Device.GetType().Name ?? "none";

    /// <summary>A stable identifier of this machine and user, derived (hashed) so that it reveals neither.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(Environment.MachineName + "\n" + Environment.UserName);
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..32];
        }
    }
}
