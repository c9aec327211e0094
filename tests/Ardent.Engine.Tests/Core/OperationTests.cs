/*
 * Tests operations, the iterator coroutines that a behaviour hosts and the runtime advances once
 * per frame or phase. One script yields each kind of wait in turn and logs the frame number at
 * which it resumes, while the test steps the clock and changes the time scale, a flag and a
 * request between frames. A second test checks how operations end: by an exception, by
 * deactivating the host or by destroying it.
 */
using System.Collections;
using Ardent.Engine;

namespace Ardent.Engine.Tests;

public class OperationTests
{
    private sealed class Host : Behaviour { }

    private sealed class Request : IAsyncRequest
    {
        public bool IsDone { get; set; }
    }

    private static IEnumerator Script(List<string> log, TimeState time, Request request, Func<bool> flag)
    {
        log.Add("begin@" + time.FrameCount);
        yield return null;
        log.Add("next@" + time.FrameCount);
        yield return new WaitSeconds(0.5f);
        log.Add("game@" + time.FrameCount);
        yield return new WaitRealSeconds(0.3f);
        log.Add("real@" + time.FrameCount);
        yield return new WaitUntil(flag);
        log.Add("until@" + time.FrameCount);
        yield return request;
        log.Add("request@" + time.FrameCount);
        yield return Inner(log, time);
        log.Add("after-inner@" + time.FrameCount);
        yield return Wait.EndOfFrame;
        log.Add("eof@" + time.FrameCount);
        yield return Wait.FixedStep;
        // The exclamation mark makes the expected text fail if the script resumes outside a fixed
        // step.
        log.Add("fixed@" + time.FrameCount + (time.InFixedStep ? "" : "!"));
    }

    private static IEnumerator Inner(List<string> log, TimeState time)
    {
        log.Add("inner@" + time.FrameCount);
        yield return null;
        log.Add("inner-end@" + time.FrameCount);
    }

    [Fact]
    public void WaitsAgainstSteppedClock()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var request = new Request();
        bool flag = false;
        t.Frames(1);
        var op = host.StartOperation(Script(log, t.Runtime.Time, request, () => flag));
        // The script runs up to its first yield inside StartOperation, without waiting for a
        // frame.
        Assert.Equal(["begin@1"], log);
        t.Runtime.Time.TimeScale = 0.5f;      // 0.0625 game s per frame of 0.125 real s
        t.Frames(1);
        Assert.Equal("next@2", log[^1]);
        // Seven frames give 7 * 0.0625 = 0.4375 game s, just short of 0.5; the eighth reaches it.
        t.Frames(7);
        Assert.Equal("next@2", log[^1]);
        t.Frames(1);
        Assert.Equal("game@10", log[^1]);      // 0.5 game s after 8 frames
        t.Runtime.Time.TimeScale = 0f;         // real seconds ignore the scale
        // Two frames are 0.25 real s, below 0.3; the third makes 0.375 and resumes the script.
        t.Frames(2);
        Assert.Equal("game@10", log[^1]);
        t.Frames(1);
        Assert.Equal("real@13", log[^1]);
        t.Runtime.Time.TimeScale = 1f;
        t.Frames(2);
        Assert.Equal("real@13", log[^1]);
        flag = true;
        t.Frames(1);
        Assert.Equal("until@16", log[^1]);
        t.Frames(1);
        request.IsDone = true;
        t.Frames(1);
        // The nested iterator starts in the same frame in which the request is seen as done.
        Assert.Equal(["request@18", "inner@18"], log[^2..]);
        t.Frames(1);
        Assert.Equal("inner-end@19", log[^1]);
        t.Frames(1);
        // The outer script resumes one frame after the inner one ends, then its end-of-frame wait
        // completes within that same frame.
        Assert.Equal(["after-inner@20", "eof@20"], log[^2..]);
        t.Frames(1);
        Assert.Equal("fixed@21", log[^1]);
        Assert.True(op.IsDone);
    }

    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void StopsWithHostAndExceptionsEndOnlyTheirOperation()
    {
        using var t = new TestRuntime();
        var logged = new List<string>();
        // Receiver and assertion both lock the list, so a message from another thread cannot
        // change it during the search.
        LogReceiver receiver = (m, st, k) => { if (k == LogKind.Exception) lock (logged) logged.Add(m + st); };
        Log.MessageReceived += receiver;
        try
        {
            var a = new SceneObject("a").AddComponent<Host>();
            var b = new SceneObject("b").AddComponent<Host>();
            var ticksA = new List<int>();
            var ticksB = new List<int>();
            a.StartOperation(Forever(ticksA));
            b.StartOperation(Forever(ticksB));
            var failing = b.StartOperation(Throws());
            // The first step ran at the start and stopped at the yield, so the exception comes in
            // the first of these frames, while the other operation on the same host goes on
            // ticking.
            t.Frames(2);
            Assert.True(failing.IsDone);
            Assert.IsType<InvalidOperationException>(failing.Error);
            lock (logged) Assert.Contains(logged, m => m.Contains("boom") && m.Contains(nameof(Throws)));
            a.SceneObject.SetActive(false);
            EngineObject.Destroy(b.SceneObject);
            int beforeA = ticksA.Count, beforeB = ticksB.Count;
            t.Frames(3);
            // Deactivating the host stops its operation at once, without a last tick.
            Assert.Equal(beforeA, ticksA.Count);
            Assert.Equal(beforeB + 1, ticksB.Count); // destroy waits for the end of the frame
            Assert.Equal(0, t.Runtime.Operations.Count);
        }
        finally
        {
            Log.MessageReceived -= receiver;
        }
    }
}
