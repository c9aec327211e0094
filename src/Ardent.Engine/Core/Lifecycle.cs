/*
 * Carries components through their created, enabled, disabled and destroyed moments, and keeps the
 * lists of components that take part in the frame moments. Enable puts a component into the
 * runtime's lists according to its Moments flags, and Disable takes it out again. Flags on the
 * component record how far it has come, which keeps a repeated call from running a moment twice.
 * Exceptions thrown by the moments are logged, so one failing component does not stop the walk
 * over the others. Calls to BeginWalk and EndWalk must be paired, because a list is compacted only
 * while no walk is open.
 */
namespace Ardent.Engine;

/// <summary>A list of components for one moment, safe to change while it is being walked.</summary>
internal sealed class ComponentList
{
    public enum Kind { Update, Late, Fixed, Overlay }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    /// <summary>
    /// _count is the end of the used range, nulls included; _holes counts the nulls inside it, and
    /// _walking the walks now open.
    /// </summary>
    private int _count, _holes, _walking;

    public ComponentList(Kind kind) => _kind = kind;

    public int Count => _count - _holes;

    /// <summary>
    /// Gives the component's own index field for this kind of list, by reference. A negative value
    /// means not listed, so Add and Remove need no search; two lists of the same kind would
    /// overwrite each other's indices.
    /// </summary>
    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case Kind.Update: return ref c.UpdateSlot;
            case Kind.Late: return ref c.LateSlot;
            case Kind.Fixed: return ref c.FixedSlot;
            default: return ref c.OverlaySlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
        {
            // Reclaims holes before growing: 64 used slots with 3 holes shrink to 61 and the array
            // stays as it is. During a walk Compact does nothing, so the array doubles instead.
            Compact();
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0)
            return;
        // Leaves a null instead of shifting the rest, so the indices of an open walk stay valid.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Begins a walk over the items present now; items added meanwhile wait for the next walk.</summary>
    public int BeginWalk()
    {
        // A nested walk must not compact, since that would move items under the outer walk's
        // index.
        if (_walking == 0)
            Compact();
        _walking++;
        return _count;
    }

    /// <summary>
    /// Null when the item was removed after the walk began; the caller has to skip it.
    /// </summary>
    public Component? At(int i) => _items[i];

    public void EndWalk() => _walking--;

    private void Compact()
    {
        if (_holes == 0 || _walking > 0)
            return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null)
                continue;
            // Survivors keep their order and learn their new index: A, null, B becomes A at 0 and
            // B at 1, with a count of 2.
            Slot(c) = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>Runs the life-cycle moments of components as objects are created, activated and destroyed.</summary>
internal static class Lifecycle
{
    public static void ComponentAdded(Component c)
    {
        // On an inactive object nothing runs yet; Walk creates and enables the component when the
        // object becomes active.
        if (EngineRuntime.CurrentOrNull is null || !c.SceneObject.ActiveInHierarchy)
            return;
        Create(c);
        if (c is not Behaviour b || b.Enabled)
            Enable(c);
    }

    public static void ComponentRemoved(Component c)
    {
        ComponentDestroyed(c);
        c.MarkDestroyed();
    }

    /// <summary>
    /// Order matters: disabled comes before destroyed, and a component whose created moment was
    /// never reached gets no destroyed moment.
    /// </summary>
    public static void ComponentDestroyed(Component c)
    {
        if (c.EnabledCalled)
            Disable(c);
        var runtime = EngineRuntime.CurrentOrNull;
        if (c is Behaviour b)
            runtime?.Operations.StopAll(b);
        if (c.CreatedCalled && (c.Moments & ComponentMoments.Destroyed) != 0)
        {
            try { c.InvokeDestroyed(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        c.PendingStart = false;
    }

    public static void ActiveChanged(SceneObject o, bool active, bool destroying = false)
    {
        if (EngineRuntime.CurrentOrNull is null)
            return;
        Walk(o, active, destroying);
    }

    /// <summary>
    /// Handles an object's components before its children, so parents go first in both directions.
    /// </summary>
    private static void Walk(SceneObject o, bool active, bool destroying)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (active)
            {
                if (!c.CreatedCalled)
                    Create(c);
                // A created moment may have deactivated the object again.
                if (!o.ActiveInHierarchy)
                    return;
                if (!c.EnabledCalled && (c is not Behaviour b || b.Enabled))
                    Enable(c);
            }
            else
            {
                if (c.EnabledCalled)
                    Disable(c);
                // When destroying, operations are left to ComponentDestroyed, which stops them
                // itself.
                if (!destroying && c is Behaviour b)
                    EngineRuntime.CurrentOrNull?.Operations.StopAll(b);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child switched off by itself was inactive already, so its whole subtree is
            // skipped.
            if (child.ActiveSelf)
                Walk(child, active, destroying);
        }
    }

    public static void Create(Component c)
    {
        // Set before the call, so a moment that throws or activates the object again is not run
        // twice.
        c.CreatedCalled = true;
        if ((c.Moments & ComponentMoments.Created) == 0)
            return;
        try { c.InvokeCreated(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public static void Enable(Component c)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null || c.EnabledCalled || c.IsDestroyed)
            return;
        c.EnabledCalled = true;
        var m = c.Moments;
        if ((m & ComponentMoments.Update) != 0) runtime.Updates.Add(c);
        if ((m & ComponentMoments.LateUpdate) != 0) runtime.LateUpdates.Add(c);
        if ((m & ComponentMoments.FixedUpdate) != 0) runtime.FixedUpdates.Add(c);
        if ((m & ComponentMoments.Overlay) != 0) runtime.Overlays.Add(c);
        // Without a start moment there is nothing to wait for, so the component counts as started
        // and is not queued.
        if (!c.StartCalled && (m & ComponentMoments.Start) == 0)
            c.StartCalled = true;
        if (!c.StartCalled && !c.PendingStart)
        {
            // Prevents a second queue entry when the component is disabled and enabled again
            // before its start has run.
            c.PendingStart = true;
            runtime.PendingStarts.Add(c);
        }
        if ((m & ComponentMoments.Enabled) != 0)
        {
            try { c.InvokeEnabled(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public static void Disable(Component c)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (!c.EnabledCalled)
            return;
        c.EnabledCalled = false;
        // Without a runtime the list removal is skipped, but the disabled moment still runs.
        if (runtime is not null)
        {
            runtime.Updates.Remove(c);
            runtime.LateUpdates.Remove(c);
            runtime.FixedUpdates.Remove(c);
            runtime.Overlays.Remove(c);
        }
        if ((c.Moments & ComponentMoments.Disabled) != 0)
        {
            try { c.InvokeDisabled(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
