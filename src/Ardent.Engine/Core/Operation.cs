/*
 * Runs iterators over many frames: an Operation wraps one iterator and its current wait, and
 * OperationScheduler holds those still running. Starting runs the routine at once up to its first
 * yield; after that Resume, called for a given pass, asks Ready and steps the operations whose
 * wait is over. The yielded value selects the wait, and a yielded iterator becomes a child
 * operation. An operation is done once its routine is null, whether it finished, threw or was
 * stopped, and the outermost Resume then drops it from the list.
 */
using System.Collections;

namespace Ardent.Engine;

/// <summary>Something that completes later (a request, a load); operations can wait for it.</summary>
public interface IAsyncRequest
{
    bool IsDone { get; }
}

/// <summary>Waits for the given game seconds (scaled time).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the given real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Tested during Frame passes until the predicate returns true; a predicate that throws ends the
/// operation.
/// </summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>
/// The reverse of WaitUntil: the routine resumes once the predicate returns false.
/// </summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>The waits that need no state, ready to yield.</summary>
public static class Wait
{
    /// <summary>Resume next frame (yielding null does the same).</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resume after this frame has been presented.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after the next fixed step.</summary>
    public static readonly object FixedStep = new FixedStepWait();

    /// <summary>
    /// The two marker classes carry no data; Ready recognises them by type.
    /// </summary>
    internal sealed class EndOfFrameWait;

    internal sealed class FixedStepWait;
}

/// <summary>A multi-frame operation: an iterator resumed once per frame by the runtime.</summary>
public sealed class Operation : IAsyncRequest
{
    private readonly OperationScheduler _scheduler;
    private IEnumerator? _routine;
    internal object? Waiting;
    /// <summary>
    /// A point in game time or in real time, depending on which wait set it.
    /// </summary>
    internal double ResumeAt;
    internal int YieldFrame;
    internal Operation? Child;

    internal Operation(OperationScheduler scheduler, Behaviour? host, IEnumerator routine)
    {
        _scheduler = scheduler;
        Host = host;
        _routine = routine;
    }

    public Behaviour? Host { get; }

    public bool IsDone => _routine is null;

    /// <summary>Set when the operation ended because its routine threw.</summary>
    public Exception? Error { get; private set; }

    internal bool IsNested { get; set; }

    /// <summary>
    /// Stops the child first, including an operation started elsewhere that the routine was waiting
    /// for. Disposing the iterator runs its pending finally blocks.
    /// </summary>
    public void Stop()
    {
        if (_routine is null)
            return;
        Child?.Stop();
        (_routine as IDisposable)?.Dispose();
        _routine = null;
    }

    /// <summary>Runs the routine up to its next wait; false when it finished.</summary>
    internal bool Step()
    {
        var routine = _routine;
        if (routine is null)
            return false;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex)
        {
            // The error is kept and logged rather than rethrown, so the other operations of the
            // pass still get their turn.
            Error = ex;
            Log.Exception($"Operation of '{Host?.Name ?? "(none)"}' failed:", ex);
            _routine = null;
            return false;
        }
        if (!more)
        {
            _routine = null;
            return false;
        }
        Child = null;
        Waiting = routine.Current;
        YieldFrame = _scheduler.Time.FrameCount;
        switch (Waiting)
        {
            case WaitSeconds ws:
                // The deadline is fixed at the yield: at game time 10, a wait of 1.5 seconds
                // resumes in the first Frame pass at 11.5 or later.
                ResumeAt = _scheduler.Time.GameTime + ws.Seconds;
                break;
            case WaitRealSeconds wr:
                ResumeAt = _scheduler.Time.RealTimeSinceStartup + wr.Seconds;
                break;
            case IEnumerator nested:
                // The nested routine runs to its own first wait right here, inside the parent's
                // step.
                Child = _scheduler.StartNested(Host, nested);
                break;
            case Operation other:
                Child = other;
                break;
        }
        return true;
    }

    /// <summary>
    /// The point of the frame Resume is called for. The two marker waits answer to their own pass,
    /// everything else to Frame.
    /// </summary>
    internal enum Pass { Frame, EndOfFrame, FixedStep }

    internal bool Ready(Pass pass)
    {
        var time = _scheduler.Time;
        switch (Waiting)
        {
            case null:
                // An operation that yielded in frame 20 resumes in frame 21 at the earliest, even
                // if a Frame pass still follows in frame 20.
                return pass == Pass.Frame && time.FrameCount > YieldFrame;
            case Wait.EndOfFrameWait:
                return pass == Pass.EndOfFrame;
            case Wait.FixedStepWait:
                return pass == Pass.FixedStep;
            case WaitSeconds:
                return pass == Pass.Frame && time.GameTime >= ResumeAt;
            case WaitRealSeconds:
                return pass == Pass.Frame && time.RealTimeSinceStartup >= ResumeAt;
            case WaitUntil wu:
                return pass == Pass.Frame && Check(wu.Predicate, expect: true);
            case WaitWhile ww:
                return pass == Pass.Frame && Check(ww.Predicate, expect: false);
            case IEnumerator or Operation:
                // Child is set here, since Step assigns it for both of these types.
                return pass == Pass.Frame && Child!.IsDone;
            case Task task:
                // Also true for a failed or cancelled task, so the routine has to inspect the task
                // after resuming.
                return pass == Pass.Frame && task.IsCompleted;
            case IAsyncRequest request:
                return pass == Pass.Frame && request.IsDone;
            default:
                // Any other value simply waits one frame.
                return pass == Pass.Frame && time.FrameCount > YieldFrame;
        }
    }

    private bool Check(Func<bool> predicate, bool expect)
    {
        try
        {
            return predicate() == expect;
        }
        catch (Exception ex)
        {
            Error = ex;
            Log.Exception($"Wait condition of '{Host?.Name ?? "(none)"}' failed:", ex);
            // Ends the operation, as the condition would otherwise be evaluated again in the next
            // Frame pass.
            Stop();
            return false;
        }
    }
}

/// <summary>Holds the running operations and resumes them at their passes of the frame.</summary>
public sealed class OperationScheduler
{
    /// <summary>
    /// May hold finished operations until Resume removes them, and Count includes those.
    /// </summary>
    private readonly List<Operation> _running = new();
    private int _walking;

    internal OperationScheduler(TimeState time) => Time = time;

    internal TimeState Time { get; }

    public int Count => _running.Count;

    public Operation Start(Behaviour? host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (host is not null && !host.IsActiveAndEnabled)
            throw new InvalidOperationException($"'{host.Name}' is inactive and cannot host an operation.");
        var op = new Operation(this, host, routine);
        // A routine that finishes in its first step is not listed; the caller gets an operation
        // that is already done.
        if (op.Step())
            _running.Add(op);
        return op;
    }

    /// <summary>
    /// A child begun in the parent's first step is listed before it, so the parent can resume in
    /// the same pass the child ends. A child begun later comes after the parent, which then waits
    /// for the next Frame pass.
    /// </summary>
    internal Operation StartNested(Behaviour? host, IEnumerator routine)
    {
        var op = new Operation(this, host, routine) { IsNested = true };
        if (op.Step())
            _running.Add(op);
        return op;
    }

    /// <summary>
    /// Nested operations share the host and are stopped too. Entries stay listed until Resume
    /// clears them.
    /// </summary>
    public void StopAll(Behaviour host)
    {
        foreach (var op in _running)
            if (ReferenceEquals(op.Host, host))
                op.Stop();
    }

    internal void Resume(Operation.Pass pass)
    {
        if (_running.Count == 0)
            return;
        _walking++;
        // Operations started during this pass are added beyond n and wait for a later one.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var op = _running[i];
            if (op.IsDone)
                continue;
            // A host that is merely inactive does not end the operation here; deactivating its
            // object does that through StopAll.
            if (op.Host is { } host && !host.IsActiveAndEnabled && host.IsDestroyed)
            {
                op.Stop();
                continue;
            }
            if (op.Ready(pass))
                op.Step();
        }
        _walking--;
        // Removing entries inside a nested Resume would shift the indices the outer loop is using.
        if (_walking == 0)
            _running.RemoveAll(static o => o.IsDone);
    }
}
