namespace Ardent.Client.Common;

/// <summary>The platform the client runs on.</summary>
public enum OperatingSystem
{
    Editor = 0,
    ANDROID = 1,
    IOS = 2,
    WINDOWS = 3,
}

public sealed partial class AssetDataPath
{
    /// <summary>Edition (channel) number; selects, among others, the launcher message language.</summary>
    public static int ChannelStatus = 8;

    /// <summary>Lets <see cref="L.Log"/> write informational lines; error lines are always written.</summary>
    public static bool IsLog = false;

    /// <summary>Platform the client runs on; the connection asks the address-family hook only on iOS.</summary>
    public static OperatingSystem OS = OperatingSystem.Editor;
}
