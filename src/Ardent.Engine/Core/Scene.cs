/*
 * Groups root objects into scenes and controls which scenes are loaded and which one is active.
 * SceneManager creates, loads and unloads scenes and searches their objects, while
 * SceneManagerState forwards to the current runtime. A load in Single mode first unloads the
 * listed scenes, then makes the new scene active, runs the builder and raises the events.
 * KeptScene is deliberately absent from the scene list, so its objects outlive such loads;
 * searches visit it last.
 */
namespace Ardent.Engine;

/// <summary>A set of root objects, created in memory or loaded from content.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, string path, int handle)
    {
        Name = name;
        Path = path;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Where the scene came from (a bundle path or content path); empty for scenes made in memory.</summary>
    public string Path { get; }

    public int Handle { get; }

    /// <summary>
    /// Starts true and turns false in Unload; an unloaded scene can no longer be made active.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    /// <summary>
    /// This is the live list, so code that destroys or moves roots while looping must copy it
    /// first, as Unload does.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        // The object is taken out first, so the index counts among the remaining roots. With three
        // roots, index 5 is clamped to 2, which is the end.
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Moves a root object from its scene into this one.</summary>
    public void MoveHere(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException("Only root objects move between scenes.");
        // Leaving the old scene first keeps the object out of two root lists. Moving it within the
        // same scene puts it last.
        obj.Scene?.RemoveRoot(obj);
        AddRoot(obj);
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode
{
    /// <summary>Unloads every other scene (objects kept across scenes stay).</summary>
    Single,
    /// <summary>
    /// Leaves the loaded scenes in place, and the scene active before the load becomes active again
    /// after the builder.
    /// </summary>
    Additive,
}

/// <summary>The runtime's scenes: the active one, loading and unloading, and their moments.</summary>
public sealed class SceneManager
{
    private readonly List<Scene> _scenes = new();
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Goes up by one per scene and is not reused; KeptScene takes 1 and the first "Untitled" scene
    /// 2.
    /// </summary>
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        // Built directly rather than through CreateScene, which would add it to _scenes.
        KeptScene = new Scene("KeepAcrossScenes", "", _nextHandle++);
        ActiveScene = CreateScene("Untitled");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the root objects kept across scene changes.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Called after a scene is loaded or created and made part of the world.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Lists an empty scene without making it active and without raising SceneLoaded.
    /// </summary>
    public Scene CreateScene(string name, string path = "")
    {
        var scene = new Scene(name, path, _nextHandle++);
        _scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        var old = ActiveScene;
        if (ReferenceEquals(old, scene))
            return;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }

    /// <summary>
    /// With duplicate names the first listed scene wins; null when none matches. KeptScene is not
    /// searched.
    /// </summary>
    public Scene? GetSceneByName(string name) => _scenes.Find(s => s.Name == name);

    /// <summary>
    /// Makes a new scene from a builder: the builder fills the new scene (it is active while it
    /// runs), then the scene-start moment is raised. Single mode unloads the other scenes first.
    /// </summary>
    public Scene LoadScene(string name, Action<Scene>? build, SceneLoadMode mode = SceneLoadMode.Single, string path = "")
    {
        if (mode == SceneLoadMode.Single)
        {
            // Loops over a copy because Unload removes from _scenes. Passing replacing leaves
            // ActiveScene on an unloaded scene until the new one takes over below.
            foreach (var s in _scenes.ToArray())
                Unload(s, replacing: true);
        }
        var scene = CreateScene(name, path);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            build?.Invoke(scene);
        }
        finally
        {
            // In the finally block so that a throwing builder also restores the active scene. The
            // previous scene is checked because the builder may have unloaded it.
            if (mode == SceneLoadMode.Additive && previous.IsLoaded)
                ActiveScene = previous;
        }
        if (mode == SceneLoadMode.Single)
        {
            _runtime.Time.OnSceneLoaded();
            // In Single mode the previous scene passed to handlers has usually been unloaded by
            // now, so its objects are gone.
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Destroys the scene's objects now and raises the unload moment.</summary>
    public void UnloadScene(Scene scene) => Unload(scene, replacing: false);

    private void Unload(Scene scene, bool replacing)
    {
        // Makes a second unload of the same scene do nothing, and protects KeptScene.
        if (!scene.IsLoaded || ReferenceEquals(scene, KeptScene))
            return;
        foreach (var root in scene.RootObjects.ToArray())
            root.DestroyNow();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        // A scene replacing this one becomes active next; otherwise something must stay active.
        if (ReferenceEquals(ActiveScene, scene) && !replacing)
        {
            // ActiveScene is never null, so unloading the last scene puts an empty one in its
            // place; otherwise the scene listed last takes over.
            if (_scenes.Count == 0)
                _scenes.Add(new Scene("Untitled", "", _nextHandle++));
            ActiveScene = _scenes[^1];
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        // For a child the whole hierarchy under its root is kept, with a warning, since only roots
        // can move between scenes.
        var root = obj.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, obj))
            Log.Warning($"Only root objects are kept across scenes; keeping the root of '{obj.Name}'.");
        root.SurvivesSceneChanges = true;
        KeptScene.MoveHere(root);
    }

    /// <summary>
    /// Evaluated lazily over the live list, so scenes must not be added or removed while a caller
    /// is enumerating.
    /// </summary>
    internal IEnumerable<Scene> AllWithKept()
    {
        foreach (var s in _scenes)
            yield return s;
        yield return KeptScene;
    }

    /// <summary>
    /// A name with a slash is a path from a root: "/World/Door/Handle" looks for a root "World" and
    /// then asks it for "Door/Handle". A plain name is searched at every depth. Null when nothing
    /// active matches.
    /// </summary>
    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in AllWithKept())
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != rootName)
                        continue;
                    var found = slash < 0 ? root : root.FindChild(trimmed[(slash + 1)..]);
                    // An inactive match does not end the search; a later root with the same name
                    // may still supply an active one.
                    if (found is not null && found.ActiveInHierarchy)
                        return found;
                }
            return null;
        }
        foreach (var scene in AllWithKept())
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null)
                    return found;
            }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children. An inactive object hides its whole subtree, so matches
    /// are active in the hierarchy.
    /// </summary>
    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf)
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in AllWithKept())
            foreach (var root in scene.RootObjects)
            {
                var found = FindTag(root, tag);
                if (found is not null)
                    return found;
            }
        return null;

        // Same order and pruning as FindByName, but compares the tag.
        static SceneObject? FindTag(SceneObject o, string tag)
        {
            if (!o.ActiveSelf)
                return null;
            if (o.Tag == tag)
                return o;
            foreach (var child in o.Transform.Children)
            {
                var f = FindTag(child.SceneObject, tag);
                if (f is not null)
                    return f;
            }
            return null;
        }
    }
}

/// <summary>Reaches the current runtime's scenes from code that has no runtime at hand.</summary>
internal static class SceneManagerState
{
    /// <summary>
    /// The lookups here return null when no runtime exists, whereas KeepAcrossScenes throws,
    /// because it could not do what was asked.
    /// </summary>
    public static Scene? DefaultScene() => EngineRuntime.CurrentOrNull?.Scenes.ActiveScene;

    public static SceneObject? Find(string nameOrPath) => EngineRuntime.CurrentOrNull?.Scenes.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => EngineRuntime.CurrentOrNull?.Scenes.FindWithTag(tag);

    public static void KeepAcrossScenes(SceneObject obj) =>
        (EngineRuntime.CurrentOrNull ?? throw new InvalidOperationException("No engine runtime.")).Scenes.KeepAcrossScenes(obj);
}
