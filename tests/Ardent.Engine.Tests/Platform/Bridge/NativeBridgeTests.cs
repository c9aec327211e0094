/*
 * Covers calls from the engine to native code and messages coming back. Outgoing calls go through
 * NativeBridge.Current, which starts as a DesktopBridge whose lookups throw; tests assign a
 * ScriptedBridge to it, which returns prepared answers and keeps a list of calls. Incoming
 * messages name a scene object and a method. Those sent from another thread wait for a frame
 * stepped through _t, while Deliver reports at once whether a receiver was found.
 */
using Ardent.Engine.Platform.Bridge;

namespace Ardent.Engine.Tests.Platform.Bridge;

public class NativeBridgeTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_desktop_bridge_is_the_default_and_fails_lookups_cleanly()
    {
        var bridge = NativeBridge.Current;
        Assert.IsType<DesktopBridge>(bridge);
        Assert.False(bridge.IsAvailable);
        var ex = Assert.Throws<NativeBridgeException>(() => bridge.FindClass("com.example.MainActivity"));
        Assert.Contains("com.example.MainActivity", ex.Message);
    }

    [Fact]
    public void The_scripted_bridge_answers_typed_results_and_records_calls()
    {
        var bridge = new ScriptedBridge();
        NativeBridge.Current = bridge;
        var activityClass = bridge.DefineClass("app.MainActivity");
        var activity = activityClass.NewObject();
        // An answer is either a fixed value or a function of the call's arguments.
        activity.Answer("IsSdkLoginIn", true).Answer("GetLiuHai", 64).Answer("Echo", args => "got " + args[0]);
        activity.Answer("Broken", _ => throw new InvalidOperationException("native crash"));
        // Static fields hold the objects that calls start from, so the activity has to be stored
        // here before GetStatic can find it.
        activityClass.SetField("SdkActivity", activity);
        bridge.DefineClass("app.Notifications");

        var found = NativeBridge.Current.FindClass("app.MainActivity");
        var jo = found.GetStatic<INativeObject>("SdkActivity");
        Assert.True(jo.Call<bool>("IsSdkLoginIn"));
        Assert.Equal(64, jo.Call<int>("GetLiuHai"));
        // The same stored int 64 is asked for as a long and must be widened, not refused.
        Assert.Equal(64L, jo.Call<long>("GetLiuHai"));
        Assert.Equal("got x", jo.Call<string>("Echo", "x"));
        // A call without an answer gives the type's default instead of throwing, but is still
        // recorded.
        Assert.Null(jo.Call<string>("Unconfigured"));
        jo.Call("AfSdk_Event", "Login,1");
        NativeBridge.Current.FindClass("app.Notifications").CallStatic("AddNotification", 3, 1500L, "title", "body");

        // The answer is the text "got not a number", which can't become an int; the failed
        // conversion surfaces as the bridge's own exception.
        Assert.Throws<NativeBridgeException>(() => jo.Call<int>("Echo", "not a number"));
        // The InvalidOperationException thrown by the answer must arrive wrapped, so callers need
        // to catch one exception type only.
        Assert.Throws<NativeBridgeException>(() => jo.Call("Broken"));
        Assert.Throws<NativeBridgeException>(() => found.GetStatic<int>("Missing"));
        Assert.Throws<NativeBridgeException>(() => bridge.FindClass("app.Other"));
        // Instance calls print with # and static calls with a dot. Calls that threw are listed
        // too, but class lookups and field reads are not.
        Assert.Equal(
            ["app.MainActivity#IsSdkLoginIn()", "app.MainActivity#GetLiuHai()", "app.MainActivity#GetLiuHai()",
             "app.MainActivity#Echo(x)", "app.MainActivity#Unconfigured()", "app.MainActivity#AfSdk_Event(Login,1)",
             "app.Notifications.AddNotification(3, 1500, title, body)", "app.MainActivity#Echo(not a number)", "app.MainActivity#Broken()"],
            bridge.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Native_messages_reach_the_named_object_on_the_main_thread_next_frame()
    {
        var bridge = new ScriptedBridge();
        NativeBridge.Current = bridge;
        var receiver = new SceneObject("SDKManager").AddComponent<Receiver>();
        int mainThread = Environment.CurrentManagedThreadId;
        var thread = new Thread(() => bridge.SendFromNative("SDKManager", "JavaEvent", "SetDic,a,1"));
        thread.Start();
        // Joining first proves the message was already sent when the list is found empty, so it is
        // the frame that delivers it.
        thread.Join();
        Assert.Empty(receiver.Got);
        _t.Frames(1);
        Assert.Equal(["SetDic,a,1"], receiver.Got);
        Assert.Equal(mainThread, receiver.Thread);
    }

    [Fact]
    public void Messages_to_missing_objects_or_methods_are_dropped_with_a_warning()
    {
        new SceneObject("SDKManager").AddComponent<Receiver>();
        Assert.False(NativeBridge.Deliver("Nobody", "JavaEvent", "x"));
        Assert.False(NativeBridge.Deliver("SDKManager", "NoSuchMethod", "x"));
        // Null text is a valid message: the receiver exists, so delivery succeeds.
        Assert.True(NativeBridge.Deliver("SDKManager", "JavaEvent", null));
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string?> Got = new();
        public int Thread;

        /// <summary>
        /// Private, and reached only by its name in a message, so renaming it breaks delivery
        /// without a compile error.
        /// </summary>
        private void JavaEvent(string? text)
        {
            Got.Add(text);
            Thread = Environment.CurrentManagedThreadId;
        }
    }
}
