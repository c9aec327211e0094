using System.Diagnostics;

namespace Ardent.Engine;

/// <summary>The parts a frame's time is split into by <see cref="FrameRecorder"/>, besides each render pass.</summary>
public enum FramePart
{
    /// <summary>Main-thread work and input handlers before the fixed steps.</summary>
    Input,
    /// <summary>The fixed steps: fixed updates, physics, fixed-step operations.</summary>
    Physics,
    /// <summary>Starts, updates (the scripts' behaviours), operations, tweens and late updates.</summary>
    Scripts,
    Animation,
    /// <summary>The cameras' work outside their passes (culling, sorting, command lists).</summary>
    Cameras,
    /// <summary>Interface events and canvases.</summary>
    UI,
    /// <summary>The immediate-mode overlay.</summary>
    Overlay,
    /// <summary>The device's end of frame (the buffer swap and any screenshot).</summary>
    Present,
    /// <summary>Sound, end-of-frame work and destroys.</summary>
    Other,
    /// <summary>Garbage collection pauses, taken out of whichever part they fell in.</summary>
    GC,
}

/// <summary>
/// Where each frame's time goes, over the last <see cref="Capacity"/> frames: the runtime's parts
/// (<see cref="FramePart"/>), each render pass by name, the bytes the main thread allocated and the
/// collections of each generation. Off by default, when the runtime's frame loop does not call it;
/// on, it writes into fixed arrays and allocates nothing per frame (a new pass name takes a slot once).
/// </summary>
public sealed class FrameRecorder : Rendering.IPassTimer
{
    /// <summary>Frames kept.</summary>
    public const int Capacity = 300;

    /// <summary>Pass names given a slot of their own; later ones add to <see cref="OtherPasses"/>.</summary>
    public const int MaxPasses = 16;

    private static readonly int FixedParts = Enum.GetValues<FramePart>().Length;
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    private readonly EngineRuntime _runtime;
    private readonly int _columns = FixedParts + MaxPasses + 1;
    private readonly float[] _ms;
    private readonly float[] _interval = new float[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly int[] _collections = new int[Capacity * 3];
    private readonly long[] _ticks;
    private readonly string[] _passNames = new string[MaxPasses];
    private readonly Dictionary<string, int> _passSlots = new(MaxPasses, StringComparer.Ordinal);
    private Rendering.IPassTimer? _replacedTimer;
    private FrameTimeGraph? _graph;
    private bool _enabled, _inFrame;
    private int _newest = -1, _count, _passCount;
    private long _frameStart, _last, _lastPause, _nested, _allocStart, _previousStart;
    private int _gen0, _gen1, _gen2;

    internal FrameRecorder(EngineRuntime runtime)
    {
        _runtime = runtime;
        _ms = new float[Capacity * _columns];
        _ticks = new long[_columns];
    }

    /// <summary>The recorder of a runtime (every runtime has one).</summary>
    public static FrameRecorder For(EngineRuntime runtime) => runtime.Services.Installed<FrameRecorder>();

    /// <summary>The column of passes beyond <see cref="MaxPasses"/> names.</summary>
    public static string OtherPasses => "other passes";

    /// <summary>Whether frames are recorded. Turning it on starts a fresh history.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            var rendering = Rendering.RenderingService.For(_runtime);
            if (value)
            {
                _newest = -1;
                _count = 0;
                _inFrame = false;
                _replacedTimer = rendering.PassTimer;
                rendering.PassTimer = this;
                _runtime.Recorder = this;
            }
            else
            {
                if (ReferenceEquals(rendering.PassTimer, this))
                    rendering.PassTimer = _replacedTimer;
                _replacedTimer = null;
                _runtime.Recorder = null;
                _runtime.Graph = null;
            }
        }
    }

    /// <summary>Whether the history is drawn above everything (<see cref="FrameTimeGraph"/>); showing it records.</summary>
    public bool ShowGraph
    {
        get => _runtime.Graph is not null;
        set
        {
            if (value)
            {
                Enabled = true;
                _runtime.Graph = _graph ??= new FrameTimeGraph();
            }
            else
                _runtime.Graph = null;
        }
    }

    /// <summary>Frames recorded, up to <see cref="Capacity"/>.</summary>
    public int Count => _count;

    /// <summary>Pass names with a slot, in the order they first ran.</summary>
    public ReadOnlySpan<string> PassNames => _passNames.AsSpan(0, _passCount);

    /// <summary>Whether some pass ran beyond the named slots.</summary>
    public bool HasOtherPasses { get; private set; }

    /// <summary>Milliseconds of a part in a frame (0: the newest, 1: the one before, ...).</summary>
    public double Milliseconds(int framesAgo, FramePart part) => _ms[Row(framesAgo) * _columns + (int)part];

    /// <summary>Milliseconds of the pass in slot <paramref name="pass"/> (of <see cref="PassNames"/>; <see cref="MaxPasses"/> for the rest), summed over the cameras.</summary>
    public double PassMilliseconds(int framesAgo, int pass)
    {
        if ((uint)pass > MaxPasses)
            throw new ArgumentOutOfRangeException(nameof(pass));
        return _ms[Row(framesAgo) * _columns + FixedParts + pass];
    }

    /// <summary>The whole of a frame's recorded work (its parts and passes).</summary>
    public double FrameMilliseconds(int framesAgo)
    {
        int row = Row(framesAgo) * _columns;
        double sum = 0;
        for (int c = 0; c < _columns; c++)
            sum += _ms[row + c];
        return sum;
    }

    /// <summary>Milliseconds from the frame's start to the next frame's start (the frame as the player sees it; 0 for the newest).</summary>
    public double IntervalMilliseconds(int framesAgo) => _interval[Row(framesAgo)];

    /// <summary>Bytes the main thread allocated in the frame.</summary>
    public long AllocatedBytes(int framesAgo) => _allocated[Row(framesAgo)];

    /// <summary>Collections of generation <paramref name="generation"/> (0 to 2) that ended in the frame.</summary>
    public int Collections(int framesAgo, int generation)
    {
        if ((uint)generation > 2)
            throw new ArgumentOutOfRangeException(nameof(generation));
        return _collections[Row(framesAgo) * 3 + generation];
    }

    private int Row(int framesAgo)
    {
        if ((uint)framesAgo >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(framesAgo), $"{_count} frames are recorded.");
        int row = _newest - framesAgo;
        return row < 0 ? row + Capacity : row;
    }

    // ---- the frame loop's timing points ----

    internal void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_count > 0 && _previousStart != 0)
            _interval[_newest] = (float)((now - _previousStart) * MsPerTick);
        _previousStart = now;
        Array.Clear(_ticks);
        _frameStart = _last = now;
        _lastPause = PauseTicks();
        _nested = 0;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _gen0 = System.GC.CollectionCount(0);
        _gen1 = System.GC.CollectionCount(1);
        _gen2 = System.GC.CollectionCount(2);
        _inFrame = true;
    }

    /// <summary>The time since the last point goes to <paramref name="part"/>, less the passes timed and the collections meanwhile.</summary>
    internal void Mark(FramePart part)
    {
        if (!_inFrame)
            return;
        long now = Stopwatch.GetTimestamp();
        long pause = PauseTicks();
        long paused = pause - _lastPause;
        long spent = now - _last - paused - _nested;
        _ticks[(int)part] += spent > 0 ? spent : 0;
        _ticks[(int)FramePart.GC] += paused;
        _last = now;
        _lastPause = pause;
        _nested = 0;
    }

    internal void EndFrame()
    {
        if (!_inFrame)
            return;
        Mark(FramePart.Other);
        _inFrame = false;
        _newest = _newest + 1 == Capacity ? 0 : _newest + 1;
        if (_count < Capacity)
            _count++;
        int row = _newest * _columns;
        for (int c = 0; c < _columns; c++)
            _ms[row + c] = (float)(_ticks[c] * MsPerTick);
        _interval[_newest] = 0;
        _allocated[_newest] = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _collections[_newest * 3] = System.GC.CollectionCount(0) - _gen0;
        _collections[_newest * 3 + 1] = System.GC.CollectionCount(1) - _gen1;
        _collections[_newest * 3 + 2] = System.GC.CollectionCount(2) - _gen2;
    }

    void Rendering.IPassTimer.PassTimed(Rendering.Camera camera, Rendering.RenderPass pass, long ticks)
    {
        _replacedTimer?.PassTimed(camera, pass, ticks);
        if (!_inFrame)
            return;
        if (!_passSlots.TryGetValue(pass.Name, out int slot))
        {
            if (_passCount < MaxPasses)
            {
                slot = _passCount++;
                _passNames[slot] = pass.Name;
                _passSlots.Add(pass.Name, slot);
            }
            else
            {
                slot = MaxPasses;
                HasOtherPasses = true;
            }
        }
        // A collection since the last point is taken as inside the pass, up to the pass's time, and
        // moved to the collections' part; whatever the parts get then adds up to the frame's time.
        long pause = PauseTicks();
        long paused = pause - _lastPause;
        _lastPause = pause;
        long inPass = Math.Min(paused, ticks);
        _ticks[FixedParts + slot] += ticks - inPass;
        _ticks[(int)FramePart.GC] += paused;
        _nested += ticks + paused - inPass;
    }

    // Collections' pauses so far, in stopwatch ticks.
    private static long PauseTicks() => (long)(System.GC.GetTotalPauseDuration().Ticks * (Stopwatch.Frequency / (double)TimeSpan.TicksPerSecond));
}
