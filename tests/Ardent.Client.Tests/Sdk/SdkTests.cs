/*
 * Exercises the platform SDK layer through SDKManager, first with the default local implementation
 * and then with an Android one that talks to a scripted native bridge. Each test starts its own
 * runtime, fetches the manager and registers a listener that collects the lines sent back.
 * Separate tests cover the notch size rule and the on-screen log of FPS.
 */
using Ardent.Client.Render.Quality;
using Ardent.Engine.Platform.Bridge;
using Ardent.Engine;

namespace Ardent.Client.Tests.Sdk;

public class SdkTests
{
    /// <summary>
    /// Replaces only the system description, so the notch rule can be tried for several devices on
    /// one machine.
    /// </summary>
    private sealed class NotchDevice(string description) : SDKBase
    {
        protected override string SystemDescription => description;
    }

    [Fact]
    public void DefaultSdkAnswersLocally()
    {
        using var t = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        var sdk = SDKManager.GetInstance();
        var lines = new List<string>();
        sdk.Listen(lines.Add);
        sdk.QsdkApi.LogOut();
        Assert.Equal(["LogoutCallBack"], lines);

        sdk.QsdkApi.SetUserID("abc");
        Assert.Equal("abc", Preferences.GetString("UserID"));
        Assert.Equal("abc", sdk.QsdkApi.GetUserID());

        // The text is split at commas only as far as the key: "SetDic" selects the action, "Sign"
        // is the key, and the rest, "a,b", is stored whole with its comma.
        sdk.JavaEvent("SetDic,Sign,a,b");
        Assert.Equal("a,b", sdk.QsdkApi.GetSign());
        sdk.QsdkApi.SetDic("lonely");
        Assert.Equal("", sdk.QsdkApi.GetDic("lonely"));
        sdk.QsdkApi.SetDic(",x");
        Assert.Equal("", sdk.QsdkApi.GetDic(""));
        // Text that names no known action goes on to the listener unchanged.
        sdk.JavaEvent("anything else");
        Assert.Equal("anything else", lines[^1]);
        Assert.Equal(3, sdk.QsdkApi.Pay("s", "sn", "r", "id", "1", "0", "9", "p", "o", "g", 2, 6.5f, "gid", "e", "1"));
    }

    /// <summary>
    /// The notch needs both conditions: API-27 in the description and a long screen. 2340 by 1080
    /// is a ratio of about 2.17 and gives 64, while 1920 by 1080 is about 1.78 and gives 0.
    /// </summary>
    [Theory]
    [InlineData("Linux API-27 x", 2340, 1080, 64)]
    [InlineData("Linux API-27 x", 1920, 1080, 0)]
    [InlineData("Linux 6.1", 2340, 1080, 0)]
    public void NotchRule(string description, int w, int h, int expected)
    {
        using var t = new ClientTestRuntime();
        t.Runtime.Screen.SetSize(w, h);
        Assert.Equal(expected, new NotchDevice(description).GetLiuHai());
    }

    [Fact]
    public void DefaultPickerEndsWithNoFileAFrameLater()
    {
        using var t = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        var sdk = SDKManager.GetInstance();
        // Starts as a non-null array, so the null asserted at the end must have come from the
        // callback.
        byte[]? got = [1];
        bool called = false;
        sdk.PhotoUI("x", 10, 10, b => { called = true; got = b; });
        // The answer comes some frames later, so the loop sleeps and steps until it arrives, and
        // gives up after 20 rounds rather than hang.
        for (int i = 0; i < 20 && !called; i++)
        {
            Thread.Sleep(5);
            t.Frames(1);
        }
        Assert.True(called);
        Assert.Null(got);
    }

    [Fact]
    public void AndroidSdkWithoutLoginForwardsLoginButAnswersLogoutLocally()
    {
        using var t = new ClientTestRuntime(RuntimePlatform.Android);
        var bridge = new ScriptedBridge();
        var activityClass = bridge.DefineClass("com.quillon.brak.vt.MainActivity");
        var activity = activityClass.NewObject();
        activityClass.SetField("SdkActivity", activity);
        bridge.DefineClass("com.quillon.brak.vt.Utils.ArdentNotificationManager");
        activity.Answer("IsSdkLogin", false);
        // The bridge, its classes and the scripted answer are in place before the manager is
        // fetched, so the SDK meets them from its first call.
        NativeBridge.Current = bridge;
        AssetDataPath.GetInstance();
        var sdk = SDKManager.GetInstance();
        var lines = new List<string>();
        sdk.Listen(lines.Add);
        sdk.QsdkApi.Login(true);
        sdk.QsdkApi.LogOut();
        Assert.Equal(["LogoutCallBack"], lines);
        Assert.Contains(bridge.Calls, c => c.Method == "AfSdk_Event" && (string)c.Args[0]! == "Login");
        // With IsSdkLogin answered false, the logout is not forwarded over the bridge; the
        // listener got its LogoutCallBack locally.
        Assert.DoesNotContain(bridge.Calls, c => c.Method == "AfSdk_Event" && (string)c.Args[0]! == "Logout");
        // A time one hour in the past schedules nothing. The second call lies in the future and
        // has the last argument true, so it goes out as a repeating notification with id 2.
        sdk.QsdkApi.NotificationMessage(1, "t", "c", DateTime.Now.AddHours(-1), false);
        Assert.DoesNotContain(bridge.Calls, c => c.Method == "AddNotification");
        sdk.QsdkApi.NotificationMessage(2, "t", "c", DateTime.Now.AddHours(1), true);
        Assert.Contains(bridge.Calls, c => c.Method == "AddRepeatingNotification" && (int)c.Args[0]! == 2);
    }

    [Fact]
    public void ScreenLogLines()
    {
        using var t = new ClientTestRuntime();
        FPS.Log("off");
        Assert.Empty(FPS.ScreenLogForTests);
        FPS.IsScreenLog = true;
        t.Frames(4);
        FPS.Log("first");
        Assert.NotNull(SceneObject.Find("FPS"));
        Assert.StartsWith("first,", FPS.ScreenLogForTests[0]);
        // The part after the comma holds two values around the separator; on the first logged line
        // they are equal.
        var parts = FPS.ScreenLogForTests[0].Split(',')[1].Split("差");
        Assert.Equal(parts[0], parts[1]);
    }
}
