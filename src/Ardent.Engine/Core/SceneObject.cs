namespace Ardent.Engine;

/// <summary>
/// An object in a scene: a name, a transform, components, a layer and a tag. Active state is its
/// own switch combined with its parents'; components see enable and disable moments when that
/// combination changes.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first, so the backward loop in OnDestroyObject reaches
    /// it last.
    /// </summary>
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Tags.Untagged;

    public SceneObject(string name = "Object") : this(name, rect: false)
    {
    }

    public SceneObject(string name, params Type[] components) : this(name, rect: false)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    private SceneObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        // Attached directly, as AddComponentInstance rejects transforms; Lifecycle.ComponentAdded
        // is therefore not called for it. AddRoot follows once the name and transform are in
        // place.
        Transform.Attach(this);
        _components.Add(Transform);
        SceneManagerState.DefaultScene()?.AddRoot(this);
    }

    /// <summary>A scene object whose transform is a rectangle (for interface objects).</summary>
    public static SceneObject CreateWithRect(string name) => new(name, rect: true);

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on each read by walking towards the root, so the cost grows with depth; the first
    /// switch that is off ends the walk.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf)
                    return false;
            return true;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        // Null or empty resets the tag to Untagged; an undeclared tag throws and leaves the old
        // one in place.
        set => _tag = Tags.Check(value);
    }

    /// <summary>
    /// Does not check that the tag is declared, so an unknown one gives false where the setter
    /// would throw.
    /// </summary>
    public bool CompareTag(string tag) => _tag == tag;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself: a foreach over it allocates nothing (over the read-only interface it boxes the enumerator, every frame in the interface's walks).</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        // Read before the switch flips, so that old and new state can be compared. Under an
        // inactive parent both are false and nothing is reported; the new switch only shows once
        // the parent is active.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// Transform.SetParent calls this too, since moving under an inactive parent changes the result
    /// without touching this object's own switch. The caller must read wasActive before making its
    /// change. Only this object is handed to Lifecycle; descendants are not walked here.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive)
            Lifecycle.ActiveChanged(this, now);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Reaches the descendants too, as it forwards to SetSceneRecursive.
    /// </summary>
    internal void SetSceneOnly(Scene? scene) => SetSceneRecursive(scene);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("Every scene object has exactly one transform.", nameof(type));
        // Needs a public parameterless constructor; without one CreateInstance throws
        // MissingMethodException.
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Both AddComponent forms end here. The transform test is needed for the generic form, which
    /// has no check of its own. Lifecycle is told last, when the component is attached and
    /// GetComponent can already find it.
    /// </summary>
    private Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Scene object '{Name}' is destroyed.");
        if (component is Transform)
            throw new ArgumentException("Every scene object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in order of adding; T may be an interface or a base class. Destroyed
    /// components are skipped because OnDestroyObject marks them but leaves them in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>This object first, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole subtree, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // The recursion sits in a local function because the public method clears the list on
        // entry, which would drop the matches found so far.
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed)
                    results.Add(t);
            foreach (var child in o.Transform.Children)
                Collect(child.SceneObject, results, includeInactive);
        }
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            // Skips instead of stopping: an object that is switched off may still have active
            // parents, and those are searched.
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by child path ("A/B/C").</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>
    /// Finds an active object by name, or by path from a root when the name holds a slash
    /// ("/Root/Child" anchors at a root).
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => SceneManagerState.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => SceneManagerState.FindWithTag(tag);

    /// <summary>Keeps this root object alive when scenes change.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => SceneManagerState.KeepAcrossScenes(obj);

    internal void RemoveComponentNow(Component component)
    {
        // A component that is no longer listed is ignored, so a repeated call reports nothing.
        // Lifecycle hears of the removal while the component is still in the list.
        if (!_components.Contains(component))
            return;
        Lifecycle.ComponentRemoved(component);
        _components.Remove(component);
    }

    /// <summary>
    /// The child loop counts down because destroying a child takes it out of this child list
    /// through DetachForDestroy; a rising index would skip every second one.
    /// </summary>
    protected override void OnDestroyObject()
    {
        // Children go first so that a parent's destroyed moment sees its subtree already gone.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SceneObject.DestroyNow();
        // Must run before DetachForDestroy: with the parent link gone, an object under an inactive
        // parent would count as active and be reported as switched off a second time.
        if (ActiveInHierarchy)
            Lifecycle.ActiveChanged(this, false, destroying: true);
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            Lifecycle.ComponentDestroyed(c);
            c.MarkDestroyed();
        }
        // Comes before Scene is cleared, because a root is taken out of its scene's list through
        // that property.
        Transform.DetachForDestroy();
        Scene = null;
    }
}

/// <summary>The 32 named layers, named per runtime (the built-in names where no runtime is current).</summary>
public static class Layers
{
    public const int Count = 32;

    internal sealed class Names
    {
        public readonly string[] ByLayer = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", .. Enumerable.Repeat("", Count - 6)];
    }

    private static string[] ByLayer => (EngineRuntime.CurrentOrNull?.Services.Get<Names>() ?? new Names()).ByLayer;

    public static string LayerToName(int layer) => (uint)layer < Count ? ByLayer[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(ByLayer, name);
    }

    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer));
        EngineRuntime.Current.Services.Get<Names>().ByLayer[layer] = name ?? "";
    }

    /// <summary>A culling mask with the named layers set.</summary>
    public static int Mask(params string[] names)
    {
        // Names without a layer are skipped, and no match at all gives 0. With the initial names,
        // "Default" and "UI" give 1 << 0 | 1 << 5 = 33.
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>Tags are names declared up front; an unknown tag is an error, as a typo should be.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    private static readonly System.Collections.Frozen.FrozenSet<string> _builtIn =
        System.Collections.Frozen.FrozenSet.Create(StringComparer.Ordinal, Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController");

    // The tags a runtime declared besides the built-in ones.
    internal sealed class Declared
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }

    public static void Declare(string tag)
    {
        if (!_builtIn.Contains(tag))
            EngineRuntime.Current.Services.Get<Declared>().Names.Add(tag);
    }

    public static bool IsDeclared(string tag) =>
        _builtIn.Contains(tag) || EngineRuntime.CurrentOrNull?.Services.Find<Declared>()?.Names.Contains(tag) == true;

    /// <summary>
    /// Turns null or empty into Untagged before the lookup, so clearing a tag is not an error. The
    /// lookup is case-sensitive: "Player" passes, but "player" throws unless declared itself.
    /// </summary>
    internal static string Check(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            return Untagged;
        if (!IsDeclared(tag))
            throw new ArgumentException($"Tag '{tag}' is not declared.", nameof(tag));
        return tag;
    }
}
