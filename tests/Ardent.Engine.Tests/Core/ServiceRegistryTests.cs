/*
 * Tests the registry that holds one service per type for a runtime. Services are made on demand or
 * added, may be replaced only through Set, and are disposed in reverse order of adding. The nested
 * disposables write their names to a shared list, which shows the order and number of closings.
 */
namespace Ardent.Engine.Tests;

public class ServiceRegistryTests
{
    private sealed class Counter { public int Value; }

    private sealed class Closer(List<string> closed, string name, bool fails = false) : IDisposable
    {
        public void Dispose()
        {
            // Recorded before the throw, so a failing service still shows up in the order.
            closed.Add(name);
            if (fails)
                throw new IOException(name + " would not close");
        }
    }

    /// <summary>
    /// The registry takes one service per type, so three closings need three distinct types.
    /// </summary>
    private sealed class First(List<string> c) : IDisposable { private readonly Closer _c = new(c, "first"); public void Dispose() => _c.Dispose(); }
    private sealed class Second(List<string> c) : IDisposable { private readonly Closer _c = new(c, "second", fails: true); public void Dispose() => _c.Dispose(); }
    private sealed class Third(List<string> c) : IDisposable { private readonly Closer _c = new(c, "third"); public void Dispose() => _c.Dispose(); }

    [Fact]
    public void GetMakesOnceAndAddRefusesASecond()
    {
        using var services = new ServiceRegistry();
        Assert.Null(services.Find<Counter>());
        var c = services.Get<Counter>();
        c.Value = 3;
        Assert.Same(c, services.Get<Counter>());
        // The factory is not used here, since a counter is already held; Add throws in the same
        // situation.
        Assert.Same(c, services.GetOrAdd(() => new Counter()));
        Assert.Throws<InvalidOperationException>(() => services.Add(new Counter()));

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
        services.Get<Counter>();

        services.Dispose();
        // The second call must do nothing: the list below still has three names and the failure is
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
            inFirst = rt.Runtime.Services.Get<Counter>();
            rt.Runtime.Services.Add(new First(closed));
        }
        Assert.Equal(["first"], closed);

        using var other = new TestRuntime();
        // A new runtime makes its own counter rather than finding the one from the disposed
        // runtime.
        Assert.NotSame(inFirst, other.Runtime.Services.Get<Counter>());
    }
}
