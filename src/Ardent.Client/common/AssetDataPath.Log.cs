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
    public static int ChannelStatus { get => S.ChannelStatus; set => S.ChannelStatus = value; }

    /// <summary>Lets <see cref="L.Log"/> write informational lines; error lines are always written.</summary>
    public static bool IsLog { get => S.IsLog; set => S.IsLog = value; }

    /// <summary>Platform the client runs on; the connection asks the address-family hook only on iOS.</summary>
    public static OperatingSystem OS { get => S.OS; set => S.OS = value; }
}
