/*
 * Works out which life-cycle moments a component type overrides and gives the runtime a way to
 * raise them. The constructor takes the flags from a cache shared by the process, filled by
 * reflection the first time a type is seen. A component must be attached to its scene object
 * before members that go through the owner can be used. The frame loop then calls the internal
 * Invoke methods, which forward to the protected virtual ones. Behaviour adds a switch that raises
 * the enable or disable change through Lifecycle.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ardent.Engine;

/// <summary>The moments a component type overrides; the runtime calls only those.</summary>
[Flags]
public enum ComponentMoments
{
    None = 0,
    /// <summary>
    /// Each moment has its own bit, so one value can hold several: a type overriding start and
    /// update has 4 | 8 = 12, and a bitwise test finds either.
    /// </summary>
    Created = 1 << 0,
    Enabled = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    Disabled = 1 << 6,
    Destroyed = 1 << 7,
    ApplicationPause = 1 << 8,
    ApplicationQuit = 1 << 9,
    Overlay = 1 << 10,
}

/// <summary>
/// A part of a scene object. Life-cycle moments are virtual methods, called only when a type
/// overrides them: created, enabled, start (once, before the first update), update, late update,
/// fixed update, disabled, destroyed; application pause and quit; the overlay pass.
/// </summary>
public abstract class Component : EngineObject
{
    [ProcessWide("a cache of what a type overrides")]
    private static readonly ConcurrentDictionary<Type, ComponentMoments> _momentsByType = new();
    /// <summary>
    /// Null until Attach runs; the name accessors and the activity check tolerate that, while
    /// SceneObject throws.
    /// </summary>
    private SceneObject? _owner;

    // Positions in the runtime's update lists (-1 when absent).
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1, OverlaySlot = -1;
    /// <summary>
    /// The update walks skip a component unless both EnabledCalled and StartCalled are set;
    /// PendingStart marks one queued for its start moment, and clearing it makes the queue pass it
    /// over.
    /// </summary>
    internal bool CreatedCalled, StartCalled, PendingStart, EnabledCalled;

    protected Component()
    {
        // GetType gives the concrete type even in this base constructor. Threads racing on a new
        // type may both run FindMoments, which is harmless because the result depends on the type
        // alone.
        Moments = _momentsByType.GetOrAdd(GetType(), FindMoments);
    }

    internal ComponentMoments Moments { get; }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        // An attached component shares its owner's name, so setting it renames the scene object;
        // the component's own name is used only before attachment.
        get => _owner?.Name ?? base.Name;
        set { if (_owner is not null) _owner.Name = value; else base.Name = value; }
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Active in the hierarchy and, for behaviours, enabled.</summary>
    public virtual bool IsActiveAndEnabled => _owner is { ActiveInHierarchy: true } && !IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Immediate-mode drawing over everything, for developer read-outs.</summary>
    protected virtual void OnOverlay(OverlayPainter painter) { }

    /// <summary>
    /// The moments are protected, so the runtime reaches them through these internal forwarders,
    /// which catch nothing; exceptions are left to the caller.
    /// </summary>
    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeOverlay(OverlayPainter painter) => OnOverlay(painter);

    protected override void ScheduleDestroy(float delaySeconds)
    {
        if (this is Transform)
            throw new InvalidOperationException("A transform is destroyed with its scene object.");
        base.ScheduleDestroy(delaySeconds);
    }

    protected override void OnDestroyObject()
    {
        // DestroyNow marks the component destroyed only after this returns. An owner already
        // marked destroyed is left alone. The null pattern compares the reference and bypasses the
        // overloaded equality, hence the separate IsDestroyed test.
        if (_owner is not null && !_owner.IsDestroyed)
            _owner.RemoveComponentNow(this);
    }

    private static ComponentMoments FindMoments(Type type)
    {
        var moments = ComponentMoments.None;
        void Check(string method, ComponentMoments flag)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // The method must originate in Component but be implemented lower down. An override
            // inherited from an intermediate class counts, even with an empty body; a method that
            // hides the moment with "new" does not, since it is its own base definition.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                moments |= flag;
        }
        Check(nameof(OnCreated), ComponentMoments.Created);
        Check(nameof(OnEnabled), ComponentMoments.Enabled);
        Check(nameof(OnStart), ComponentMoments.Start);
        Check(nameof(OnUpdate), ComponentMoments.Update);
        Check(nameof(OnLateUpdate), ComponentMoments.LateUpdate);
        Check(nameof(OnFixedUpdate), ComponentMoments.FixedUpdate);
        Check(nameof(OnDisabled), ComponentMoments.Disabled);
        Check(nameof(OnDestroyed), ComponentMoments.Destroyed);
        Check(nameof(OnApplicationPause), ComponentMoments.ApplicationPause);
        Check(nameof(OnApplicationQuit), ComponentMoments.ApplicationQuit);
        Check(nameof(OnOverlay), ComponentMoments.Overlay);
        return moments;
    }
}

/// <summary>A component with an enabled switch; only enabled behaviours receive the frame moments.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Assigning the current value raises nothing, so enable and disable moments are not
            // repeated.
            if (_enabled == value)
                return;
            _enabled = value;
            // The new value is already stored, so code run by Lifecycle sees it. Before the
            // created moment, or under an inactive object, only the switch changes.
            if (!IsDestroyed && SceneObject.ActiveInHierarchy && CreatedCalled)
            {
                if (value)
                    Lifecycle.Enable(this);
                else
                    Lifecycle.Disable(this);
            }
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    /// <summary>Starts a multi-frame operation hosted by this behaviour; its first step runs now.</summary>
    public Operation StartOperation(IEnumerator<object?> routine) =>
        EngineRuntime.Current.Operations.Start(this, routine);

    public Operation StartOperation(System.Collections.IEnumerator routine) =>
        EngineRuntime.Current.Operations.Start(this, routine);

    public void StopOperation(Operation? operation) => operation?.Stop();

    /// <summary>Stops every operation this behaviour hosts.</summary>
    public void StopAllOperations() => EngineRuntime.CurrentOrNull?.Operations.StopAll(this);
}
