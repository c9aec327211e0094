namespace Ardent.Engine.Rendering;

/// <summary>
/// The engine's shared GLSL snippets (Skinning.glsl, Lighting.glsl beside this file), included by
/// name ("Ardent/Skinning.glsl") from the engine's shaders and from content shaders alike.
/// </summary>
internal static class BuiltinShaderSnippets
{
    public static string? Find(string name) => BuiltinShaders.Snippet(name);

    public static IEnumerable<string> Names => BuiltinShaders.SnippetNames;
}
