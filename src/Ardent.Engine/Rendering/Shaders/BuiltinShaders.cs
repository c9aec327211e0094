using System.Reflection;

namespace Ardent.Engine.Rendering;

/// <summary>
/// The engine's own shaders (*.shader) and shared GLSL snippets (*.glsl) beside this file, in the
/// shader text format, built into the engine's assembly so that every runtime has them, headless
/// or windowed, with or without a content folder.
/// </summary>
internal static class BuiltinShaders
{
    private const string Prefix = "ArdentShaders/";

    [ProcessWide("the text of files built into the assembly, read once and never changed")]
    private static readonly Lazy<(string[] Shaders, Dictionary<string, string> Snippets)> _sources = new(Load);

    /// <summary>The text of every built-in shader.</summary>
    public static string[] All => _sources.Value.Shaders;

    /// <summary>A snippet by its include name ("Ardent/Skinning.glsl"), or null.</summary>
    public static string? Snippet(string name) => _sources.Value.Snippets.GetValueOrDefault(name);

    public static IEnumerable<string> SnippetNames => _sources.Value.Snippets.Keys;

    private static (string[], Dictionary<string, string>) Load()
    {
        var asm = typeof(BuiltinShaders).Assembly;
        var shaders = new List<string>();
        var snippets = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var res in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!res.StartsWith(Prefix, StringComparison.Ordinal))
                continue;
            var text = Read(asm, res);
            var file = res[Prefix.Length..];
            if (file.EndsWith(".shader", StringComparison.Ordinal))
                shaders.Add(text);
            else if (file.EndsWith(".glsl", StringComparison.Ordinal))
                snippets["Ardent/" + file] = text;
        }
        if (shaders.Count == 0)
            throw new InvalidOperationException("The engine's built-in shaders are missing from its assembly.");
        return (shaders.ToArray(), snippets);
    }

    private static string Read(Assembly asm, string resource)
    {
        using var stream = asm.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
