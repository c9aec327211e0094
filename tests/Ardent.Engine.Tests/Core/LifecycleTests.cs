/*
 * Drives scene objects through a TestRuntime frame by frame and checks which component callbacks
 * fire, in what order and when. Each test creates the runtime first, then builds its objects
 * without passing the runtime to them, and steps time with Frames(n). Recorder components append
 * "name:moment" strings to one static list, so a test that reads it holds a lock on it and clears
 * it before the part it measures. Later tests cover a throwing update, activation through a
 * hierarchy, lookups by name and type, and what survives a scene load.
 */
using Ardent.Engine;

namespace Ardent.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so the entries of all Recorder instances interleave in one list and the order
        /// between objects can be compared, not only the order within one.
        /// </summary>
        public static List<string> Events { get; } = new();
        public Action<Recorder>? OnUpdateAction;
        private string Id => SceneObject.Name;
        protected override void OnCreated() => Events.Add(Id + ":created");
        protected override void OnEnabled() => Events.Add(Id + ":enabled");
        protected override void OnStart() => Events.Add(Id + ":start");
        /// <summary>
        /// The event is added before the action runs, so whatever the action causes is listed after
        /// this object's own update entry.
        /// </summary>
        protected override void OnUpdate() { Events.Add(Id + ":update"); OnUpdateAction?.Invoke(this); }
        protected override void OnLateUpdate() => Events.Add(Id + ":late");
        protected override void OnDisabled() => Events.Add(Id + ":disabled");
        protected override void OnDestroyed() => Events.Add(Id + ":destroyed");
    }

    private sealed class Quiet : Component { }

    [Fact]
    public void OrderOfMomentsOverFrames()
    {
        using var t = new TestRuntime();
        lock (Recorder.Events)
        {
            Recorder.Events.Clear();
            var a = new SceneObject("a");
            a.AddComponent<Recorder>();
            // Created and enabled fire inside AddComponent, before any frame has run. Start waits
            // for the first frame and comes once, so the second frame adds only update and late.
            Assert.Equal(["a:created", "a:enabled"], Recorder.Events);
            t.Frames(2);
            Assert.Equal(["a:created", "a:enabled", "a:start", "a:update", "a:late", "a:update", "a:late"], Recorder.Events);
        }
    }

    [Fact]
    public void ObjectsCreatedActivatedDeactivatedAndDestroyedDuringAnUpdate()
    {
        using var t = new TestRuntime();
        lock (Recorder.Events)
        {
            var host = new SceneObject("host");
            var sleeper = new SceneObject("sleeper");
            // Deactivated before the component is added, so AddComponent records nothing here;
            // created and enabled come only when the object is woken.
            sleeper.SetActive(false);
            sleeper.AddComponent<Recorder>();
            var victim = new SceneObject("victim");
            victim.AddComponent<Recorder>();
            // Added after the victim's Recorder, which is why the expected list has victim:update
            // ahead of host:update.
            var spawner = host.AddComponent<Recorder>();
            // Uses up the start events of host and victim, so the measured frame below holds none
            // of them.
            t.Frames(1);
            Recorder.Events.Clear();
            spawner.OnUpdateAction = s =>
            {
                // Clears itself first, so the action runs in one frame only and the next frame
                // does not spawn a second "born".
                s.OnUpdateAction = null;
                new SceneObject("born").AddComponent<Recorder>();
                sleeper.SetActive(true);
                victim.SetActive(false);
                // Destruction is deferred: SetActive(false) gives victim:disabled at once, while
                // victim:destroyed comes after host:late, at the end of the frame. The victim has
                // already updated in this frame but gets no late update.
                EngineObject.Destroy(victim);
            };
            t.Frames(1);
            var frameEvents = Recorder.Events.ToList();
            // Born and woken objects get created/enabled at once, but start and update only next frame.
            Assert.Equal(
                ["victim:update", "host:update", "born:created", "born:enabled", "sleeper:created", "sleeper:enabled", "victim:disabled", "host:late", "victim:destroyed"],
                frameEvents);
            // The variable still holds a reference, so this passes only because comparing a
            // destroyed object with null yields true.
            Assert.True(victim == null);
            Assert.False(EngineObject.IsAlive(victim));
            Recorder.Events.Clear();
            t.Frames(1);
            Assert.Contains("born:start", Recorder.Events);
            Assert.Contains("sleeper:start", Recorder.Events);
            Assert.Contains("born:update", Recorder.Events);
            Assert.DoesNotContain(Recorder.Events, e => e.StartsWith("victim"));
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Throws;

        protected override void OnUpdate()
        {
            // Counted before the throw, so the failing counter also reaches 2 and shows that it is
            // called again in the frame after its failure.
            Updates++;
            if (Throws)
                throw new InvalidOperationException("update failed");
        }
    }

    [Fact]
    public void AThrowingUpdateIsLoggedAndTheOthersStillRun()
    {
        using var t = new TestRuntime();
        var counters = Enumerable.Range(0, 3).Select(i => new SceneObject("n" + i).AddComponent<Counter>()).ToArray();
        counters[1].Throws = true;
        int logged = 0;
        // Filters on kind and text so that unrelated messages do not count; Interlocked keeps the
        // count right if the receiver is called from more than one thread.
        LogReceiver r = (m, _, k) => { if (k == LogKind.Exception && m.Contains("update failed")) Interlocked.Increment(ref logged); };
        Log.MessageReceived += r;
        try
        {
            t.Frames(2);
        }
        finally
        {
            // The event hangs on Log and not on the runtime, so the receiver has to be removed
            // even when a frame throws, or it would outlive the test.
            Log.MessageReceived -= r;
        }
        Assert.All(counters, c => Assert.Equal(2, c.Updates));
        // The same failure from the same place is written once and counted after that.
        Assert.Equal(1, logged);
        // One component throws in each of two frames: the total counts both, while the log got one
        // message.
        Assert.Equal(2, t.Runtime.Errors.Total);
    }

    [Fact]
    public void DisablingAndReenablingHierarchy()
    {
        using var t = new TestRuntime();
        lock (Recorder.Events)
        {
            var parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            var inner = new SceneObject("i");
            inner.Transform.SetParent(child.Transform);
            // Inactive in its own right, so its Recorder is not created yet and switching the
            // parent off and on leaves it silent.
            inner.SetActive(false);
            child.AddComponent<Recorder>();
            inner.AddComponent<Recorder>();
            Recorder.Events.Clear();
            parent.SetActive(false);
            Assert.Equal(["c:disabled"], Recorder.Events);
            Assert.False(child.ActiveInHierarchy);
            // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also depends
            // on the parents.
            Assert.True(child.ActiveSelf);
            Recorder.Events.Clear();
            parent.SetActive(true);
            Assert.Equal(["c:enabled"], Recorder.Events);
            Recorder.Events.Clear();
            inner.SetActive(true);
            Assert.Equal(["i:created", "i:enabled"], Recorder.Events);
            var b = child.GetComponent<Recorder>()!;
            Recorder.Events.Clear();
            // Switches off the component, not the object, so the child object stays active and the
            // Recorder below it still starts and updates.
            b.Enabled = false;
            t.Frames(1);
            Assert.Equal(["c:disabled", "i:start", "i:update", "i:late"], Recorder.Events);
        }
    }

    [Fact]
    public void FindsAndComponents()
    {
        using var t = new TestRuntime();
        var root = new SceneObject("Root");
        var a = new SceneObject("A"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("B"); b.Transform.SetParent(a.Transform);
        var c = new SceneObject("C"); c.Transform.SetParent(b.Transform);
        c.AddComponent<Quiet>();
        // The path is relative to root and leaves out its name, while SceneObject.Find takes a
        // bare name or a full path with a leading slash.
        Assert.Same(c, root.FindChild("A/B/C"));
        Assert.Null(root.FindChild("A/X/C"));
        Assert.Same(c, SceneObject.Find("C"));
        Assert.Same(c, SceneObject.Find("/Root/A/B/C"));
        Assert.NotNull(root.GetComponentInChildren<Quiet>());
        b.SetActive(false);
        // C is still active itself, but its parent B is not, which is enough to hide it from
        // searches that skip inactive objects.
        Assert.Null(root.GetComponentInChildren<Quiet>());
        Assert.NotNull(root.GetComponentInChildren<Quiet>(includeInactive: true));
        Assert.Null(SceneObject.Find("C"));
        Assert.Same(c.Transform, c.GetComponentInParent<Transform>(true));
        Assert.Equal(root.Transform, c.Transform.Root);
        // C is a descendant of root, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(c.Transform));
        Assert.Throws<ArgumentException>(() => root.Tag = "NoSuchTag");
        Assert.Equal(5, Layers.NameToLayer("UI"));
    }

    [Fact]
    public void ScenesAndKeptObjects()
    {
        using var t = new TestRuntime();
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossScenes(kept);
        var lost = new SceneObject("lost");
        var unloaded = new List<string>();
        var loaded = new List<string>();
        t.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        t.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        // Moves the clock forward before the load, so the zero checked below shows a reset and not
        // a clock that never ran.
        t.Frames(3);
        // The load is complete when the call returns: the checks that follow run without a frame
        // in between. The callback fills the new scene.
        t.Runtime.Scenes.LoadScene("Level", s => new SceneObject("inLevel"));
        Assert.True(lost == null);
        Assert.True(kept != null);
        Assert.Equal(["Untitled"], unloaded);
        Assert.Equal(["Level"], loaded);
        Assert.Equal("Level", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["Level"], t.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(0, t.Runtime.Time.TimeSinceSceneLoad);
        Assert.NotNull(SceneObject.Find("inLevel"));
        t.Frames(2);
        // Two frames make 0.25 s, so the test runtime steps 0.125 s per frame.
        Assert.Equal(0.25, t.Runtime.Time.TimeSinceSceneLoad, 6);
    }
}
