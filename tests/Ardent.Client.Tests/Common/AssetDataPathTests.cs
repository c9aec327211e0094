/*
 * Checks what the first use of AssetDataPath sets up on each platform: the folder addresses, the
 * operating system value, the sleep timeout and the SDKManager scene object. Each row builds its
 * own ClientTestRuntime, whose constructor resets the client's static state, so no platform's
 * values leak into the next row.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Common;

public class AssetDataPathTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, false, true, OperatingSystem.ANDROID)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, true, OperatingSystem.IOS)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, true, OperatingSystem.WINDOWS)]
    [InlineData(RuntimePlatform.WindowsPlayer, true, true, OperatingSystem.WINDOWS)]
    [InlineData(RuntimePlatform.Other, false, false, OperatingSystem.Editor)]
    public void PlatformRows(RuntimePlatform platform, bool dataUrl, bool persistentUrl, OperatingSystem os)
    {
        using var t = new ClientTestRuntime(platform);
        var first = AssetDataPath.GetInstance();
        Assert.Same(first, AssetDataPath.GetInstance());
        // GetInstance has already made the single instance, so constructing a second one must
        // throw.
        Assert.Throws<InvalidOperationException>(() => new AssetDataPath());
        var sand = t.Runtime.App.DataFolder;
        Assert.Equal(sand, AssetDataPath.SandPath);
        Assert.Equal((dataUrl ? "file://" : "") + sand + "/", AssetDataPath.StreamingAssetsPath);
        Assert.Equal((persistentUrl ? "file://" : "") + t.Runtime.App.PersistentFolder + "/", AssetDataPath.PersistentDataPath);
        Assert.Equal(os, AssetDataPath.OS);
        Assert.Equal(ScreenState.NeverSleep, t.Runtime.Screen.SleepTimeout);
        Assert.NotNull(SceneObject.Find("SDKManager"));
        Assert.Equal(["Loading1.png", "HotFixLogo.png", "LoginLogo.png", "LoginBg.png", "LoginVideo.mp4", "AppConfig"],
            [AssetDataPath.LoadingPng, AssetDataPath.HotFixLogoPng, AssetDataPath.LoginLogoPng, AssetDataPath.LoginBgPng, AssetDataPath.LoginVideoMp4, AssetDataPath.AppConfigFile]);
    }
}
