namespace Ardent.Client.Common;

/// <summary>Runs callbacks after a number of frames of the script host's frame driver.</summary>
public sealed class FrameManager
{
    /// <summary>The live timers in the order they were added.</summary>
    public readonly List<FrameTick> frames = new();

    // The snapshot buffer is reused so that a pass allocates nothing.
    private FrameTick?[] _snapshot = new FrameTick?[16];
    private bool _inPass;

    public FrameManager()
    {
        ClientServices.AddSingle(this);
    }

    public static FrameManager GetInstance() => ClientServices.Find<FrameManager>() ?? new FrameManager();

    /// <summary>One pass: every timer registered before the pass, in order.</summary>
    public void Update()
    {
        int n = frames.Count;
        if (n == 0)
            return;
        // A nested pass (a callback driving the registry) takes its own buffer.
        var buffer = _inPass ? new FrameTick?[n] : _snapshot;
        if (buffer.Length < n)
            buffer = _snapshot = new FrameTick?[Math.Max(n, buffer.Length * 2)];
        frames.CopyTo(buffer!);
        bool outer = !_inPass;
        _inPass = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var tick = buffer[i]!;
                // Cancelled earlier in this pass by another timer's callback: skip it.
                if (!tick.isDestroy)
                    tick.Update();
            }
        }
        finally
        {
            Array.Clear(buffer, 0, n);
            if (outer)
                _inPass = false;
        }
    }

    public void AddTimer(FrameTick tick) => frames.Add(tick);

    public void RemoveTimer(FrameTick tick) => frames.Remove(tick);

    /// <summary>Drops every pending timer without calling it.</summary>
    public void Dispose() => frames.Clear();
}

/// <summary>One frame timer: calls its callback after the given number of passes.</summary>
public sealed class FrameTick
{
    public int frame;
    public EventUtils.Event? tickFun;
    public bool isDestroy;

    public FrameTick(int frame, EventUtils.Event tickFun)
    {
        if (frame <= 0)
        {
            isDestroy = true;
            tickFun?.Invoke();
            return;
        }
        this.frame = frame;
        this.tickFun = tickFun;
        FrameManager.GetInstance().AddTimer(this);
    }

    /// <summary>One frame; fires when the count reaches zero. A throwing callback leaves the timer registered.</summary>
    public void Update()
    {
        frame--;
        if (frame <= 0)
        {
            tickFun?.Invoke();
            Destroy();
        }
    }

    public void Destroy()
    {
        if (isDestroy)
            return;
        isDestroy = true;
        FrameManager.GetInstance().RemoveTimer(this);
    }
}
