using System.Numerics;

namespace Ardent.Engine;

/// <summary>The points of a frame where services plug in their work, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After input and main-thread work, before fixed steps.</summary>
    EarlyUpdate,
    /// <summary>Once per fixed step, after the fixed-update moments (physics steps here).</summary>
    FixedStep,
    /// <summary>After updates and resumed operations (tweens run here).</summary>
    AfterUpdate,
    /// <summary>After late updates: cameras render here, by depth.</summary>
    Render,
    /// <summary>Interface canvases over the cameras' images.</summary>
    Canvases,
    /// <summary>After present, before deferred destroys.</summary>
    EndOfFrame,
}

public sealed class RuntimeOptions
{
    /// <summary>Null means the real clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Null means the recording device (headless).</summary>
    public Rendering.IGpuDevice? Device { get; init; }

    public IPlatformShell? Shell { get; init; }

    /// <summary>The read-only data folder; defaults to "data" beside the executable.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The writable folder per user; defaults to the platform's per-user data folder.</summary>
    public string? PersistentFolder { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public string ProductName { get; init; } = "Ardent";
}

/// <summary>
/// The one owner of all engine state: time, scenes, components' update lists, operations, input,
/// screen, application, device and the main-thread queue. Static facades read the instance
/// current on the calling thread. Tests create one, step it, and dispose it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? _current;

    private readonly List<(EngineObject Obj, double At)> _delayedDestroys = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(Action Handler, FramePart Part)>[] _phaseHandlers;
    private double _fixedAccumulator;
    private bool _disposed;

    public EngineRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (_current is not null)
            throw new InvalidOperationException("An engine runtime is already current on this thread.");
        _current = this;
        Clock = options.Clock ?? new RealClock();
        Time = new TimeState(Clock);
        Device = options.Device ?? new Rendering.RecordingDevice();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        App = new ApplicationState(this, options);
        Input = new InputState();
        Quality = new QualityState();
        MainThread = new MainThreadQueue();
        Operations = new OperationScheduler(Time);
        _phaseHandlers = new List<(Action, FramePart)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phaseHandlers.Length; i++)
            _phaseHandlers[i] = new List<(Action, FramePart)>();
        Scenes = new SceneManager(this);
        Preferences = new PreferenceStore(Path.Combine(App.PersistentFolder, "preferences.json"));
        InstallServices();
    }

    // The engine's services, each made on first use. Disposed in the reverse of this order, after
    // the objects, and after whatever is installed later (the client's services).
    private void InstallServices()
    {
        Services.Install(() => new FrameRecorder(this));
        Services.Install(() => new Audio.AudioSystem(this));
        Services.Install(() => new Audio.MicrophoneSystem(this));
        Services.Install(() => new Physics.PhysicsWorld(this));
        Services.Install(() => new Animation.AnimationSystem(this));
        Services.Install(() => new Tween.TweenManager(this));
        Services.Install<Platform.Bridge.NativeBridge.Holder>();
        Services.Install<Resources.State>();
        Services.Install<BundleRegistry>();
        Services.Install<Navigation.NavMesh.ActiveMesh>();
        Services.Install<Layers.Names>();
        Services.Install<Tags.Declared>();
        Services.Install(() => new UI.UISystem(this));
    }

    /// <summary>The runtime current on this thread; throws when there is none.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime is current on this thread.");

    public static EngineRuntime? CurrentOrNull => _current;

    public IClock Clock { get; }
    public TimeState Time { get; }
    public Rendering.IGpuDevice Device { get; }
    public ScreenState Screen { get; }
    public ApplicationState App { get; }
    public InputState Input { get; }
    public QualityState Quality { get; }
    public MainThreadQueue MainThread { get; }
    public OperationScheduler Operations { get; }
    public SceneManager Scenes { get; }
    public PreferenceStore Preferences { get; }

    /// <summary>Services of this runtime by type (the engine's, and the client's single instances among them); disposed with it, after its objects.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The errors this runtime's log has seen: repeats counted, the recent ones kept.</summary>
    public ScriptErrorLog Errors { get; } = new();

    /// <summary>Frames per second the loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal ComponentList Updates { get; } = new(ComponentList.Kind.Update);
    internal ComponentList LateUpdates { get; } = new(ComponentList.Kind.Late);
    internal ComponentList FixedUpdates { get; } = new(ComponentList.Kind.Fixed);
    internal ComponentList Overlays { get; } = new(ComponentList.Kind.Overlay);
    internal List<Component> PendingStarts { get; } = new();

    /// <summary>The frame recorder while it records; the frame loop's timing points cost a null check otherwise.</summary>
    internal FrameRecorder? Recorder { get; set; }

    /// <summary>The frame recorder's graph while it is shown, drawn after every overlay.</summary>
    internal FrameTimeGraph? Graph { get; set; }

    public void AddPhaseHandler(FramePhase phase, Action handler) => AddPhaseHandler(phase, handler, DefaultPart(phase));

    /// <summary>Adds a handler whose time the frame recorder counts in <paramref name="part"/>.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler, FramePart part)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _phaseHandlers[(int)phase].Add((handler, part));
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        var handlers = _phaseHandlers[(int)phase];
        int i = handlers.FindIndex(h => h.Handler == handler);
        if (i >= 0)
            handlers.RemoveAt(i);
    }

    private static FramePart DefaultPart(FramePhase phase) => phase switch
    {
        FramePhase.EarlyUpdate => FramePart.Input,
        FramePhase.FixedStep => FramePart.Physics,
        FramePhase.AfterUpdate => FramePart.Scripts,
        FramePhase.Render => FramePart.Cameras,
        FramePhase.Canvases => FramePart.UI,
        _ => FramePart.Other,
    };

    /// <summary>A file to write the next presented frame to (PNG).</summary>
    public void RequestScreenshot(string path) => Device.RequestScreenshot(path);

    /// <summary>Runs one frame. With a stepped clock, advance the clock first.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Read once: a handler that turns the recorder on or off takes effect next frame.
        var rec = Recorder;
        rec?.BeginFrame();
        Time.BeginFrame();
        MainThread.Drain();
        rec?.Mark(FramePart.Input);
        RunPhase(FramePhase.EarlyUpdate, rec);
        rec?.Mark(FramePart.Input);
        RunFixedSteps();
        rec?.Mark(FramePart.Physics);
        RunPendingStarts();
        Walk(Updates, ComponentMoments.Update);
        Operations.Resume(Operation.Pass.Frame);
        rec?.Mark(FramePart.Scripts);
        RunPhase(FramePhase.AfterUpdate, rec);
        Walk(LateUpdates, ComponentMoments.LateUpdate);
        rec?.Mark(FramePart.Scripts);
        Device.BeginFrame(Screen.Width, Screen.Height);
        RunPhase(FramePhase.Render, rec);
        RunPhase(FramePhase.Canvases, rec);
        RunOverlay();
        rec?.Mark(FramePart.Overlay);
        Device.EndFrame();
        rec?.Mark(FramePart.Present);
        Operations.Resume(Operation.Pass.EndOfFrame);
        RunPhase(FramePhase.EndOfFrame, rec);
        ProcessDestroys();
        Input.EndFrame(Time.UnscaledDeltaTime);
        rec?.EndFrame();
    }

    /// <summary>Advances a stepped clock by <paramref name="delta"/> and runs a frame, <paramref name="frames"/> times.</summary>
    public void StepFrames(int frames, double delta = 1.0 / 30)
    {
        var stepped = Clock as SteppedClock ?? throw new InvalidOperationException("StepFrames needs a stepped clock.");
        for (int i = 0; i < frames; i++)
        {
            stepped.Advance(delta);
            Step();
        }
    }

    private void RunPhase(FramePhase phase, FrameRecorder? rec = null)
    {
        var handlers = _phaseHandlers[(int)phase];
        for (int i = 0; i < handlers.Count; i++)
        {
            var (handler, part) = handlers[i];
            try { handler(); }
            catch (Exception ex) { Log.Exception($"Frame phase {phase} failed:", ex); }
            rec?.Mark(part);
        }
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0)
            return;
        _fixedAccumulator += Time.ScaledDelta;
        int guard = 0;
        while (_fixedAccumulator >= step - 1e-7 && guard++ < 16)
        {
            _fixedAccumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            try
            {
                Walk(FixedUpdates, ComponentMoments.FixedUpdate);
                RunPhase(FramePhase.FixedStep);
                Operations.Resume(Operation.Pass.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (guard >= 16)
            _fixedAccumulator = 0;
    }

    private void RunPendingStarts()
    {
        // Starts can enable more components; those start in this same pass.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var c = PendingStarts[i];
            if (!c.PendingStart)
                continue;
            if (c.IsDestroyed || !c.EnabledCalled)
            {
                // Not started yet; it is queued again when it is next enabled.
                c.PendingStart = false;
                continue;
            }
            c.PendingStart = false;
            c.StartCalled = true;
            try { c.InvokeStart(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        PendingStarts.Clear();
    }

    private interface IMoment
    {
        void Invoke(Component c);
    }

    private struct UpdateMoment : IMoment { public readonly void Invoke(Component c) => c.InvokeUpdate(); }

    private struct LateUpdateMoment : IMoment { public readonly void Invoke(Component c) => c.InvokeLateUpdate(); }

    private struct FixedUpdateMoment : IMoment { public readonly void Invoke(Component c) => c.InvokeFixedUpdate(); }

    private static void Walk(ComponentList list, ComponentMoments moment)
    {
        switch (moment)
        {
            case ComponentMoments.Update: Walk<UpdateMoment>(list); break;
            case ComponentMoments.LateUpdate: Walk<LateUpdateMoment>(list); break;
            case ComponentMoments.FixedUpdate: Walk<FixedUpdateMoment>(list); break;
        }
    }

    // One copy per moment (the struct parameter), and the exception guard outside the hot loop:
    // a throwing component is logged and the walk resumes with the next one.
    private static void Walk<TMoment>(ComponentList list) where TMoment : struct, IMoment
    {
        int n = list.BeginWalk();
        var moment = default(TMoment);
        int i = 0;
        try
        {
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var c = list.At(i);
                        if (c is null || !c.EnabledCalled || !c.StartCalled)
                            continue;
                        moment.Invoke(c);
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    i++;
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RunOverlay()
    {
        if (Overlays.Count == 0 && Graph is null)
            return;
        var painter = new OverlayPainter(Device);
        RunOverlays(painter);
        if (Graph is { } graph && Recorder is { } rec)
        {
            try { graph.Draw(painter, rec, Screen.Width); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private void RunOverlays(OverlayPainter painter)
    {
        if (Overlays.Count == 0)
            return;
        int n = Overlays.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = Overlays.At(i);
                if (c is null || !c.EnabledCalled)
                    continue;
                try { c.InvokeOverlay(painter); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            Overlays.EndWalk();
        }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0)
            _destroyQueue.Add(obj);
        else
            _delayedDestroys.Add((obj, Time.GameTime + delay));
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= Time.GameTime)
                {
                    _destroyQueue.Add(_delayedDestroys[i].Obj);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroyed moments may destroy more; those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
            _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    /// <summary>Raises the pause moment (focus lost or the app sent to the background) and its resume.</summary>
    public void SetPaused(bool paused)
    {
        if (App.IsPaused == paused)
            return;
        App.IsPaused = paused;
        ForEachComponent(ComponentMoments.ApplicationPause, c => c.InvokeApplicationPause(paused));
        App.RaisePaused(paused);
        if (paused)
            Preferences.SaveIfDirty();
    }

    public void SetFocused(bool focused)
    {
        if (App.IsFocused == focused)
            return;
        App.IsFocused = focused;
        App.RaiseFocusChanged(focused);
    }

    /// <summary>Raises the quit moment once: components, then listeners; saves preferences.</summary>
    public void RaiseQuit()
    {
        if (App.HasQuit)
            return;
        App.HasQuit = true;
        ForEachComponent(ComponentMoments.ApplicationQuit, c => c.InvokeApplicationQuit());
        App.RaiseQuitting();
        Preferences.SaveIfDirty();
    }

    private void ForEachComponent(ComponentMoments moment, Action<Component> action)
    {
        var all = new List<Component>();
        foreach (var scene in Scenes.AllWithKept())
            foreach (var root in scene.RootObjects.ToArray())
                Collect(root, moment, all);
        foreach (var c in all)
        {
            try { action(c); }
            catch (Exception ex) { Log.Exception(ex); }
        }

        static void Collect(SceneObject o, ComponentMoments moment, List<Component> into)
        {
            if (!o.ActiveInHierarchy)
                return;
            foreach (var c in o.Components)
                if ((c.Moments & moment) != 0 && c.EnabledCalled)
                    into.Add(c);
            foreach (var child in o.Transform.Children)
                Collect(child.SceneObject, moment, into);
        }
    }

    /// <summary>
    /// Raises the quit moment, destroys every object, then disposes the services (the last installed
    /// first) and the device. A second call throws: whoever disposes twice holds a runtime they no longer own.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(EngineRuntime), "This engine runtime is already disposed.");
        _disposed = true;
        try
        {
            RaiseQuit();
            // Repeats counted since their last line are not lost at the end.
            foreach (var line in Errors.TakeUncounted())
                Log.Write(line, LogKind.Exception, "");
            foreach (var scene in Scenes.AllWithKept().ToArray())
                foreach (var root in scene.RootObjects.ToArray())
                    root.DestroyNow();
        }
        finally
        {
            // After the objects, which may still use a service while they are destroyed.
            Services.Dispose();
            Device.Dispose();
            if (ReferenceEquals(_current, this))
                _current = null;
        }
    }
}

/// <summary>Immediate-mode drawing for the overlay pass; screen pixels, origin at the top left.</summary>
public readonly struct OverlayPainter
{
    private readonly Rendering.IGpuDevice _device;

    internal OverlayPainter(Rendering.IGpuDevice device) => _device = device;

    public void DrawRect(Rect rect, Color color) => _device.DrawQuad(Rendering.TextureHandle.White, rect, new Rect(0, 0, 1, 1), color);

    public void DrawTexture(Rendering.TextureHandle texture, Rect rect, Color tint) => _device.DrawQuad(texture, rect, new Rect(0, 0, 1, 1), tint);

    public void DrawText(string text, Vector2 position, float size, Color color) => _device.DrawText(text, position, size, color);

    public Vector2 MeasureText(string text, float size) => _device.MeasureText(text, size);

    public void DrawTriangles(Rendering.TextureHandle texture, ReadOnlySpan<Rendering.Vertex2D> vertices, ReadOnlySpan<int> indices) =>
        _device.DrawTriangles2D(texture, vertices, indices);
}
