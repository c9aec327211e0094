using Ardent.Client.Bundles;
using Ardent.Engine;

namespace Ardent.Client.SceneHelpers;

/// <summary>Opens scenes of scene bundles for the scripts, with the bundles they depend on.</summary>
public static class SceneLoader
{
    /// <summary>
    /// Loads the scene bundle (and its dependencies) under <paramref name="sign"/>, then adds the
    /// named scene to the open ones and makes it active. False (with the reason logged) when the
    /// bundle or scene is missing.
    /// </summary>
    public static bool Load(string bundlePath, string sceneName, string sign)
    {
        var loader = ABDLManager.GetInstance().GetDownLoader(bundlePath, sign);
        var bundle = loader.AssetBundle;
        if (bundle is null || !bundle.IsLoaded)
        {
            Log.Error($"SceneLoader: the scene bundle '{bundlePath}' could not be opened.");
            return false;
        }
        // A scene whose dependency did not load would fail object by object: it does not open at all.
        var manager = ABDLManager.GetInstance();
        foreach (var dependency in manager.GetDependencies(bundlePath.ToLowerInvariant(), false))
        {
            if (manager.DownLoader(dependency).Failure is { } failure)
            {
                Log.Error($"SceneLoader: the scene bundle '{bundlePath}' needs '{dependency}', which did not load: {failure}");
                return false;
            }
        }
        if (bundle.LoadAsset<SceneAsset>(sceneName) is not { } asset)
        {
            Log.Error($"SceneLoader: bundle '{bundlePath}' has no scene '{sceneName}' (it has: {string.Join(", ", bundle.GetAllSceneNames())}).");
            return false;
        }
        var scene = asset.Load(SceneLoadMode.Additive);
        EngineRuntime.Current.Scenes.SetActiveScene(scene);
        return true;
    }

    /// <summary>
    /// Starts loading the scene bundle and its dependencies under <paramref name="sign"/> if that has
    /// not begun, and says whether any of them is still on its way (a copy being fetched again, say):
    /// while true, <see cref="Load"/> would find the scene missing.
    /// </summary>
    public static bool IsLoading(string bundlePath, string sign)
    {
        var manager = ABDLManager.GetInstance();
        var loaders = manager.GetDependencies(bundlePath.ToLowerInvariant(), true).Select(manager.DownLoader).ToArray();
        if (loaders.Any(l => l.State == DownLoaderState.Running))
            return true;
        manager.GetDownLoader(bundlePath, sign);
        return loaders.Any(l => l.State == DownLoaderState.Running);
    }

    /// <summary>An object template of a loaded (or loadable) bundle, by name.</summary>
    public static ObjectTemplate? Template(string bundlePath, string name, string sign) =>
        ABDLManager.GetInstance().GetDownLoader(bundlePath, sign).AssetBundle?.LoadAsset<ObjectTemplate>(name);
}
