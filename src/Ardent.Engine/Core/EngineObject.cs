using System.Diagnostics.CodeAnalysis;

namespace Ardent.Engine;

/// <summary>
/// The base of everything the engine owns: scene objects, components and assets. A destroyed
/// object compares equal to null and converts to false, so stale references read as missing.
/// </summary>
public abstract class EngineObject
{
    [ProcessWide("instance ids are unique in the process, taken atomically")]
    private static int _nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique for the process, never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when scenes change; meaningful for scene objects and assets.</summary>
    public bool SurvivesSceneChanges { get; set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsAlive(obj))
            obj.ScheduleDestroy(0f);
    }

    /// <summary>Destroys the object after the given game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (IsAlive(obj))
            obj.ScheduleDestroy(delaySeconds);
    }

    /// <summary>Destroys the object now; prefer <see cref="Destroy(EngineObject?)"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj))
            obj.DestroyNow();
    }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    protected virtual void ScheduleDestroy(float delaySeconds)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
            DestroyNow();
        else
            runtime.ScheduleDestroy(this, delaySeconds);
    }

    /// <summary>Releases what the object holds; called once.</summary>
    protected virtual void OnDestroyObject()
    {
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        OnDestroyObject();
        MarkDestroyed();
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = IsAlive(a), bLive = IsAlive(b);
        if (!aLive || !bLive)
            return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
