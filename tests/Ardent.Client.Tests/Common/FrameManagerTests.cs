/*
 * Exercises FrameTick countdowns, which register with the single FrameManager and advance once per
 * Update call. The tests call Update themselves, so a pass is counted exactly and no clock is
 * involved.
 */
using Ardent.Client;

namespace Ardent.Client.Tests.Common;

public sealed class FrameManagerTests : IDisposable
{
    private readonly ClientTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Empty at the start of a test because building _rt has just reset FrameManager.
    /// </summary>
    private static FrameManager Fresh() => FrameManager.GetInstance();

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ZeroOrNegativeFiresAtOnceAndRegistersNothing(int frames)
    {
        var fm = Fresh();
        int calls = 0;
        var tick = new FrameTick(frames, () => calls++);
        Assert.Equal(1, calls);
        Assert.True(tick.isDestroy);
        Assert.Empty(fm.frames);
    }

    [Fact]
    public void FiresOnTheNthPassExactlyOnce()
    {
        var fm = Fresh();
        var fired = new List<int>();
        int pass = 0;
        _ = new FrameTick(1, () => fired.Add(pass));
        _ = new FrameTick(3, () => fired.Add(pass));
        var cancelled = new FrameTick(2, () => fired.Add(-1));
        // The callbacks capture the variable pass itself, so they record its value when they fire:
        // 1 and 3. The cancelled timer was due on pass 2 and is destroyed just before that Update,
        // so -1 is never added.
        for (pass = 1; pass <= 5; pass++)
        {
            if (pass == 2)
                cancelled.Destroy();
            fm.Update();
        }
        Assert.Equal([1, 3], fired);
        Assert.Empty(fm.frames);
        cancelled.Destroy(); // finished: nothing happens
        Assert.Throws<InvalidOperationException>(() => new FrameManager());
    }

    [Fact]
    public void TimersAddedInAPassWaitForTheNextAndAThrowingCallbackRetries()
    {
        var fm = Fresh();
        var log = new List<string>();
        _ = new FrameTick(1, () => { log.Add("outer"); _ = new FrameTick(1, () => log.Add("inner")); });
        fm.Update();
        Assert.Equal(["outer"], log);
        fm.Update();
        Assert.Equal(["outer", "inner"], log);

        int attempts = 0;
        // The first Update throws out of the callback and leaves the timer alive; the second calls
        // it again, attempts reaches 2, and only then is it destroyed.
        var flaky = new FrameTick(1, () => { if (++attempts == 1) throw new InvalidOperationException("once"); });
        Assert.Throws<InvalidOperationException>(() => fm.Update());
        Assert.False(flaky.isDestroy);
        fm.Update();
        Assert.Equal(2, attempts);
        Assert.True(flaky.isDestroy);
    }
}
