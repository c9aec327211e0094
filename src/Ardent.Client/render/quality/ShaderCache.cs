using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public readonly Dictionary<string, Shader> ShaderDict = new(StringComparer.Ordinal);
    public AssetBundle? ShaderBundle;
}

/// <summary>
/// Shaders (and other assets) by name, preferring those of the game's shader bundle over the
/// engine's own. The scripts call <see cref="Add(AssetBundle)"/> once they have loaded the bundle.
/// </summary>
public static class ShaderCache
{
    private static QualityContext S => QualityContext.Current;

    /// <summary>Registers every shader of the bundle by its name and remembers the bundle.</summary>
    public static void Add(AssetBundle bundle)
    {
        if (bundle is null)
        {
            Log.Error("[ShaderCache.Add] bundle is null!");
            return;
        }
        foreach (var shader in ShaderSources.LoadAll(bundle))
            Add(shader);
        S.ShaderBundle = bundle;
    }

    public static void Add(Shader[] shaders)
    {
        if (shaders is null)
            return;
        foreach (var s in shaders)
            Add(s);
    }

    /// <summary>A later shader of the same name replaces the earlier one.</summary>
    public static void Add(Shader shader)
    {
        if (shader is not null)
            S.ShaderDict[shader.Name] = shader;
    }

    /// <summary>The registered shader of that name, else the engine's; logs and gives null when neither knows it.</summary>
    public static Shader? Find(string name)
    {
        if (name is not null && S.ShaderDict.TryGetValue(name, out var s) && EngineObject.IsAlive(s))
            return s;
        s = name is null ? null : Shader.Find(name);
        if (s is null)
            Log.Error("Can't find shader: " + name);
        return s;
    }

    /// <summary>
    /// Another asset by path name: from the remembered bundle by the last part of the path, else
    /// from the built-in resources by the whole path.
    /// </summary>
    public static T? Find<T>(string name) where T : Asset
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var bundle = S.ShaderBundle;
        if (bundle is not null && bundle.IsLoaded)
        {
            int slash = name.LastIndexOf('/');
            if (bundle.LoadAsset(slash >= 0 ? name[(slash + 1)..] : name) is T found)
                return found;
        }
        return Resources.Load<T>(name);
    }

    /// <summary>Empties the name map; the remembered bundle stays.</summary>
    public static void Clear() => S.ShaderDict.Clear();
}
