namespace Ardent.Engine.Tween;

/// <summary>
/// One running tween. It plays from the moment it is made: after its delay it reads its start
/// value, then moves to the end value over its duration, once per frame after the updates.
/// Settings return the tween so that they can be chained.
/// </summary>
public abstract class Tweener
{
    private Action? _onStart, _onUpdate, _onComplete;
    private float _clock;
    private int _createdFrame;

    protected Tweener(float duration, object? target)
    {
        Duration = MathF.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    public bool IsRelative { get; private set; }

    /// <summary>Driven by unscaled time (goes on while the game is paused by time scale 0).</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>What the tween changes, for killing by target; may be null.</summary>
    public object? Target { get; }

    /// <summary>Playing or waiting out its delay: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Seconds played past the delay, at most the duration.</summary>
    public float Elapsed => MathF.Min(Duration, MathF.Max(0f, _clock - Delay));

    public Tweener SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Easing.Default : ease;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        if (!IsStarted)
            Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>End values count from the start value instead of being absolute.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (!IsStarted)
            IsRelative = relative;
        return this;
    }

    public Tweener SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    public Tweener OnStart(Action? callback)
    {
        _onStart = callback;
        return this;
    }

    public Tweener OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    public Tweener OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end state and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            if (!IsStarted && !Begin())
                return;
            Finish();
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end state and completes now.</summary>
    public void Complete() => Kill(true);

    internal void Register(int frame) => _createdFrame = frame;

    /// <summary>One frame's step; false once the tween is over.</summary>
    internal bool Step(float gameDelta, float realDelta, int frame)
    {
        if (!IsActive)
            return false;
        if (frame != _createdFrame)
            _clock += IgnoresTimeScale ? realDelta : gameDelta;
        if (_clock < Delay)
            return true;
        if (!IsStarted && !Begin())
        {
            IsActive = false;
            return false;
        }
        if (Duration <= 0f || _clock - Delay >= Duration)
        {
            Finish();
            IsActive = false;
            return false;
        }
        if (!ApplySafely(Easing.Evaluate(Ease, (_clock - Delay) / Duration)))
            return false;
        Invoke(_onUpdate);
        return IsActive;
    }

    private bool Begin()
    {
        if (!TargetAlive())
        {
            IsActive = false;
            return false;
        }
        IsStarted = true;
        Capture();
        Invoke(_onStart);
        return IsActive;
    }

    private void Finish()
    {
        _clock = Delay + Duration;
        if (!ApplySafely(1f))
            return;
        Invoke(_onUpdate);
        IsComplete = true;
        IsActive = false;
        Invoke(_onComplete);
    }

    private bool ApplySafely(float eased)
    {
        // A destroyed target ends the tween quietly instead of failing every frame.
        if (!TargetAlive())
        {
            IsActive = false;
            return false;
        }
        Apply(eased);
        return true;
    }

    private bool TargetAlive() => Target is not EngineObject o || EngineObject.IsAlive(o);

    private static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try { callback(); }
        catch (Exception ex) { Log.Exception("Tween callback failed:", ex); }
    }

    /// <summary>Reads the start value (and, in relative mode, turns the end value into start + end).</summary>
    protected abstract void Capture();

    /// <summary>Sets the value for eased progress (0 at the start, 1 at the end; may overshoot).</summary>
    protected abstract void Apply(float eased);
}

/// <summary>The tweens of one runtime, stepped once per frame after updates and resumed operations.</summary>
public sealed class TweenManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<Tweener> _tweens = new();
    private readonly List<Tweener> _added = new();

    internal TweenManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.AfterUpdate, Update);
    }

    public static TweenManager For(EngineRuntime runtime) => runtime.Services.Installed<TweenManager>();

    public static TweenManager Current => For(EngineRuntime.Current);

    /// <summary>Tweens still playing or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tweener
    {
        tween.Register(_runtime.Time.FrameCount);
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list.ToArray())
                if (t.IsActive && ReferenceEquals(t.Target, target))
                {
                    t.Kill(complete);
                    n++;
                }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        foreach (var t in _added.ToArray()) t.Kill(complete);
    }

    private void Update()
    {
        // Tweens made during this pass (in callbacks) wait for the next frame.
        _tweens.AddRange(_added);
        _added.Clear();
        var time = _runtime.Time;
        float game = time.DeltaTime, real = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
            _tweens[i].Step(game, real, frame);
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
