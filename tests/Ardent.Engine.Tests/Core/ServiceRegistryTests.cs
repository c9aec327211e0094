/*
 * Checks the registry that holds one service per type, and then the runtime that owns such a
 * registry. The first class covers making, finding and replacing services, the order in which they
 * close, and the refusal to make any once disposal has begun. Its disposable services write their
 * names into a list passed in by the test, so the closing order can be compared directly. The
 * second class disposes whole runtimes and checks that objects are destroyed while services still
 * stand, and that later requests throw.
 */
using Ardent.Engine.Animation;
using Ardent.Engine.Audio;
using Ardent.Engine.Physics;
using Ardent.Engine.Tween;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests;

public class ServiceRegistryTests
{
    private sealed class Counter { public int Value; }

    private sealed class Closer(List<string> closed, string name, bool fails = false) : IDisposable
    {
        public void Dispose()
        {
            // The name is added before the throw, so a service that fails to close still appears
            // in the recorded order.
            closed.Add(name);
            if (fails)
                throw new IOException(name + " would not close");
        }
    }

    /// <summary>
    /// The registry tells services apart by type and refuses a second one of the same type, so
    /// three separate types are needed to observe an order.
    /// </summary>
    private sealed class First(List<string> c) : IDisposable { private readonly Closer _c = new(c, "first"); public void Dispose() => _c.Dispose(); }
    private sealed class Second(List<string> c) : IDisposable { private readonly Closer _c = new(c, "second", fails: true); public void Dispose() => _c.Dispose(); }
    private sealed class Third(List<string> c) : IDisposable { private readonly Closer _c = new(c, "third"); public void Dispose() => _c.Dispose(); }

    [Fact]
    public void GetMakesOnceAndAddRefusesASecond()
    {
        using var services = new ServiceRegistry();
        // Find only looks and gives null when nothing is there; Get makes the service when it is
        // missing.
        Assert.Null(services.Find<Counter>());
        var c = services.Get<Counter>();
        c.Value = 3;
        Assert.Same(c, services.Get<Counter>());
        // A Counter already exists, so the existing one is returned and not one from the factory.
        Assert.Same(c, services.GetOrAdd(() => new Counter()));
        Assert.Throws<InvalidOperationException>(() => services.Add(new Counter()));

        // Set replaces the existing service where Add throws.
        var replacement = services.Set(new Counter { Value = 9 });
        Assert.Same(replacement, services.Find<Counter>());
    }

    [Fact]
    public void DisposingClosesLastAddedFirstAndAFailureDoesNotStopTheRest()
    {
        var closed = new List<string>();
        using var log = new LogCapture();
        var services = new ServiceRegistry();
        services.Add(new First(closed));
        services.Add(new Second(closed));
        services.Add(new Third(closed));
        // Counter is not IDisposable; it shows that the registry also holds and drops plain
        // objects.
        services.Get<Counter>();

        services.Dispose();
        // A second Dispose does nothing: the list below still has three names, and the failure was
        // logged once.
        services.Dispose();

        Assert.Equal(["third", "second", "first"], closed);
        Assert.Equal(1, log.Count("second would not close"));
        Assert.Null(services.Find<Counter>());
        Assert.Throws<ObjectDisposedException>(() => services.Add(new Counter()));
    }

    [Fact]
    public void EachRuntimeHasItsOwnAndDisposesThemWithIt()
    {
        var closed = new List<string>();
        Counter inFirst;
        using (var rt = new TestRuntime())
        {
            // Kept outside the using block so it can be compared with the instance a second
            // runtime makes.
            inFirst = rt.Runtime.Services.Get<Counter>();
            rt.Runtime.Services.Add(new First(closed));
        }
        Assert.Equal(["first"], closed);

        using var other = new TestRuntime();
        Assert.NotSame(inFirst, other.Runtime.Services.Get<Counter>());
    }

    [Fact]
    public void InstalledServicesCloseInTheirInstalledOrderWhateverOrderTheyWereMadeIn()
    {
        var closed = new List<string>();
        var services = new ServiceRegistry();
        // Install and Reserve fix a type's place before the service exists; Reserve gives no
        // factory, so Second is added by hand later. The places are First, Second, Third and
        // closing runs backwards through them. The services are made as Third, Second, First, so
        // closing by time of making would give first, second, third instead.
        services.Install(() => new First(closed));
        services.Reserve<Second>();
        services.Install(() => new Third(closed));
        // Second throws from its Dispose and the registry logs that, so the capture stays in place
        // until the registry is disposed.
        using (new LogCapture())
        {
            services.GetOrAdd(() => new Third(closed));
            services.Add(new Second(closed));
            services.GetOrAdd(() => new First(closed));
            Assert.Throws<InvalidOperationException>(() => services.Install(() => new First(closed)));
            services.Dispose();
        }
        Assert.Equal(["third", "second", "first"], closed);
    }

    private sealed class Needy(ServiceRegistry services) : IDisposable
    {
        /// <summary>
        /// No Counter has been made before this, so the call would have to create one in the middle
        /// of disposal. The refusal ends up in the log and does not escape from the registry's
        /// Dispose.
        /// </summary>
        public void Dispose() => services.Get<Counter>();
    }

    [Fact]
    public void NoServiceIsMadeWhileTheServicesAreDisposedOrAfter()
    {
        var services = new ServiceRegistry();
        services.Add(new Needy(services));
        using (var log = new LogCapture())
        {
            services.Dispose();
            Assert.Equal(1, log.Count("Counter service was reached after its runtime's services were disposed"));
        }
        var ex = Assert.Throws<ObjectDisposedException>(() => services.Get<Counter>());
        Assert.Contains("Counter service was reached after", ex.Message);
        Assert.Throws<ObjectDisposedException>(() => services.Install<Counter>());
        Assert.Throws<ObjectDisposedException>(() => services.Set(new Counter()));
    }
}

/// <summary>How a runtime lets go of what it owns: objects first, then every service once, in one order.</summary>
public class RuntimeDisposalTests
{
    private sealed class CountingBackend : IAudioBackend
    {
        public int Disposed;
        public bool IsAvailable => false;
        /// <summary>
        /// Voices come from the silent backend, so the AudioSource in the test can be served
        /// without a sound device.
        /// </summary>
        public IAudioVoice CreateVoice(SampleBuffer clip) => new SilentAudioBackend().CreateVoice(clip);
        public void Update(float realDelta) { }
        public void Dispose() => Disposed++;
    }

    private sealed class Watcher : Component
    {
        public AudioSystem? Expected;
        public string Seen = "";

        /// <summary>
        /// Runs while the object is being destroyed and records whether the current audio system is
        /// still the expected one. Seen starts empty, so a callback that never came fails the test
        /// too.
        /// </summary>
        protected override void OnDestroyed() => Seen = ReferenceEquals(AudioSystem.Current, Expected) ? "same audio" : "another audio";
    }

    [Fact]
    public void ObjectsGoWhileTheServicesStandAndEachServiceIsDisposedOnce()
    {
        var rt = new TestRuntime();
        var audio = AudioSystem.For(rt.Runtime);
        var backend = new CountingBackend();
        // The audio system owns the backend it is given: disposing the runtime disposes the
        // system, and through it this backend, exactly once.
        audio.Backend = backend;
        var o = new SceneObject("Speaker");
        o.AddComponent<AudioListener>();
        o.AddComponent<AudioSource>();
        var watcher = o.AddComponent<Watcher>();
        watcher.Expected = audio;
        rt.Frames(1);

        rt.Dispose();

        Assert.Equal("same audio", watcher.Seen);
        Assert.Equal(1, backend.Disposed);
        // What a disposed runtime is asked for is an error, never a second, undisposed service.
        Assert.Throws<ObjectDisposedException>(() => AudioSystem.For(rt.Runtime));
    }

    /// <summary>
    /// Each row pairs a label with a call that reaches one service. The List&lt;int&gt; row shows
    /// that the rule holds for an arbitrary type and not only for the engine's own systems.
    /// </summary>
    public static TheoryData<string, Action<EngineRuntime>> ServicesOfTheEngine => new()
    {
        { "audio", r => AudioSystem.For(r) },
        { "microphone", r => MicrophoneSystem.For(r) },
        { "physics", r => PhysicsWorld.For(r) },
        { "animation", r => AnimationSystem.For(r) },
        { "tweens", r => TweenManager.For(r) },
        { "interface", r => UISystem.For(r) },
        { "anything", r => r.Services.Get<List<int>>() },
    };

    [Theory]
    [MemberData(nameof(ServicesOfTheEngine))]
    public void AServiceReachedAfterDisposalIsAnError(string service, Action<EngineRuntime> reach)
    {
        var rt = new TestRuntime();
        rt.Dispose();
        var ex = Assert.Throws<ObjectDisposedException>(() => reach(rt.Runtime));
        Assert.Contains("after its runtime's services were disposed", ex.Message);
        // The label only tells the rows apart in test results; the discard marks the parameter as
        // used.
        _ = service;
    }

    [Fact]
    public void DisposingARuntimeTwiceIsAnError()
    {
        var rt = new TestRuntime();
        rt.Dispose();
        // The test wrapper has already disposed the runtime, so this is the second call. Unlike
        // the registry, whose second Dispose is silent, the runtime throws.
        var ex = Assert.Throws<ObjectDisposedException>(() => rt.Runtime.Dispose());
        Assert.Contains("already disposed", ex.Message);
    }
}
