namespace Ardent.Engine.Rendering;

/// <summary>
/// Shaders from stored content: a bundle's shader assets, whose includes are the bundle's text
/// assets by name, or a folder of ".shader" files, whose includes are paths under the folder.
/// </summary>
public static class ShaderSources
{
    /// <summary>Includes named as assets of <paramref name="bundle"/> (text assets, "Kilnworks/Lighting.glsl").</summary>
    public static ShaderIncludeResolver BundleIncludes(AssetBundle bundle) =>
        name => bundle.IsLoaded && bundle.KindOf(name) == AssetKind.Text && bundle.LoadAsset(name) is TextAsset t ? t.Text : null;

    /// <summary>Includes named by their path under <paramref name="folder"/>; a name leaving the folder is not found.</summary>
    public static ShaderIncludeResolver FolderIncludes(string folder)
    {
        var root = Path.GetFullPath(folder);
        return name =>
        {
            if (name.Length == 0 || Path.IsPathRooted(name) || name.Replace('\\', '/').Split('/').Any(p => p is ".." or "."))
                return null;
            var file = Path.GetFullPath(Path.Combine(root, name));
            return file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file) ? File.ReadAllText(file) : null;
        };
    }

    /// <summary>The shader a stored shader asset describes; throws <see cref="ShaderParseException"/> when it does not parse.</summary>
    public static Shader FromAsset(ShaderAsset asset, ShaderIncludeResolver? includes)
    {
        var shader = Shader.Parse(asset.Source, asset.Name, includes);
        // A development reload of the asset changes this shader too.
        asset.Remember(shader);
        return shader;
    }

    /// <summary>
    /// Every shader of a bundle. One that does not parse is logged with its file and line and
    /// left out; the others still load.
    /// </summary>
    public static List<Shader> LoadAll(AssetBundle bundle)
    {
        var result = new List<Shader>();
        var includes = BundleIncludes(bundle);
        foreach (var name in bundle.GetAllAssetNames())
        {
            if (bundle.KindOf(name) != AssetKind.ShaderAsset || bundle.LoadAsset(name) is not ShaderAsset asset)
                continue;
            try { result.Add(FromAsset(asset, includes)); }
            catch (ShaderParseException ex) { Log.Error($"Shader '{asset.ShaderName}' of bundle '{bundle.BundleName}' was not loaded: {ex.Message}"); }
        }
        return result;
    }

    /// <summary>Every ".shader" file under a folder, in ordinal path order; includes are paths under the folder.</summary>
    public static List<Shader> LoadFolder(string folder)
    {
        var includes = FolderIncludes(folder);
        var files = Directory.GetFiles(folder, "*.shader", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<Shader>();
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            result.Add(Shader.Parse(File.ReadAllText(file), rel, includes));
        }
        return result;
    }
}
