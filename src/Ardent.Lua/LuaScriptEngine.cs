using Ardent.Engine;

namespace Ardent.Lua;

/// <summary>
/// The headless engine runtime a script run by the runner works in: made current on the
/// script's thread the first time a bound class is used (a plain script never pays for it), with
/// a stepped clock, so that time passes only when the script advances frames with <see cref="Frames"/>.
/// Its persistent folder is a fresh temporary folder, removed when the run ends.
/// </summary>
public sealed class LuaScriptEngine : IDisposable
{
    private EngineRuntime? _runtime;
    private string? _persistent;
    private LuaRights _rights = LuaRights.Full;

    /// <summary>
    /// Starts the runtime the first time <paramref name="host"/> defines a bound class, or at once
    /// when the host's files are confined to the runtime's folders (they must exist from the first line).
    /// </summary>
    public void AttachTo(LuaHost host)
    {
        _rights = host.Rights;
        host.Objects.BeforeFirstClass += Start;
        if (!host.Rights.FilesAnywhere)
            Start();
    }

    public EngineRuntime? Runtime => _runtime;

    /// <summary>Raised once the runtime is made, for the services a host adds to every frame.</summary>
    public event Action<EngineRuntime>? Started;

    /// <summary>Creates the runtime now (when there is none current on this thread).</summary>
    public void Start()
    {
        if (_runtime != null || EngineRuntime.CurrentOrNull != null)
            return;
        _persistent = Directory.CreateTempSubdirectory("ardent-lua-").FullName;
        _runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = new SteppedClock(),
            DataFolder = Directory.GetCurrentDirectory(),
            PersistentFolder = _persistent,
        });
        // The bound file and folder classes follow the same rights as the host's io and os.
        _runtime.Services.Set(_rights);
        if (!_rights.FilesAnywhere)
            _runtime.Services.Set(new LocalFileRule(_rights.Refusal));
        Started?.Invoke(_runtime);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _runtime = null;
        if (_persistent != null)
            try { Directory.Delete(_persistent, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _persistent = null;
    }
}

/// <summary>
/// Frames of the current runtime, advanced by the script itself (the runner's runtime runs no
/// loop of its own): <c>Frames.Step(10)</c>, <c>Frames.StepUntil(function() return req.IsDone end)</c>.
/// </summary>
public static class Frames
{
    /// <summary>Seconds of game time one stepped frame lasts.</summary>
    public static double Delta { get; set; } = 1.0 / 30;

    public static int Count => EngineRuntime.Current.Time.FrameCount;

    /// <summary>Runs <paramref name="frames"/> whole frames: input, updates, operations, tweens, timers, late updates.</summary>
    public static void Step(int frames = 1)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), "frames must not be negative");
        EngineRuntime.Current.StepFrames(frames, Delta);
    }

    /// <summary>
    /// Steps until <paramref name="done"/> returns true (true) or <paramref name="maxFrames"/> have
    /// run (false). Each frame also waits a millisecond of real time, so that background work (HTTP,
    /// files, sockets) can hand its results over.
    /// </summary>
    public static bool StepUntil(Func<bool> done, int maxFrames = 1000)
    {
        ArgumentNullException.ThrowIfNull(done);
        var runtime = EngineRuntime.Current;
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            runtime.StepFrames(1, Delta);
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// Steps frames of <see cref="Delta"/> game seconds until <paramref name="seconds"/> of game time
    /// have passed (at the default 1/30, <c>StepFor(0.5)</c> runs 15 frames), whatever the real time
    /// taken; like <see cref="StepUntil"/>, each frame also waits a millisecond of real time for background work.
    /// </summary>
    public static void StepFor(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "seconds must not be negative");
        var runtime = EngineRuntime.Current;
        // A whole frame for a fraction's remainder; a hair's tolerance so that 0.5 / (1/30) is 15, not 16.
        long frames = (long)Math.Ceiling(seconds / Delta - 1e-9);
        for (long i = 0; i < frames; i++)
        {
            runtime.StepFrames(1, Delta);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The messages of the script errors logged since the last call (from callbacks: interface events,
    /// tweens, sequences, timers, network handlers), which the run then counts as handled; the runner
    /// fails a run that ends with errors not taken.
    /// </summary>
    public static string[] TakeErrors() => EngineRuntime.Current.Errors.TakeScriptErrors();
}
