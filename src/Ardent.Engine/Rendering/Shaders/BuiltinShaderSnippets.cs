namespace Ardent.Engine.Rendering;

/// <summary>
/// The engine's shared GLSL snippets, included by name ("Ardent/Skinning.glsl") from the
/// engine's shaders and from content shaders alike.
/// </summary>
internal static class BuiltinShaderSnippets
{
    public static string? Find(string name) => name switch
    {
        "Ardent/Skinning.glsl" => Skinning,
        "Ardent/Lighting.glsl" => Lighting,
        _ => null,
    };

    public static IEnumerable<string> Names => ["Ardent/Skinning.glsl", "Ardent/Lighting.glsl"];

    // Vertex stage. The shader declares "keywords ARD_SKINNING"; the skinned renderer turns it on.
    public const string Skinning = """
#ifdef ARD_SKINNING
uniform mat4 ard_Bones[64];
#endif
// Moves an object-space position and normal by the bone palette (nothing without ARD_SKINNING).
void ard_Skin(inout vec4 position, inout vec3 normal)
{
#ifdef ARD_SKINNING
    mat4 skin = ard_Bones[int(a_BoneIndices.x)] * a_BoneWeights.x + ard_Bones[int(a_BoneIndices.y)] * a_BoneWeights.y
              + ard_Bones[int(a_BoneIndices.z)] * a_BoneWeights.z + ard_Bones[int(a_BoneIndices.w)] * a_BoneWeights.w;
    position = skin * position;
    normal = mat3(skin) * normal;
#endif
}
""";

    // Fragment stage: the scene's main light (global "_MainLightDir", "_MainLightColor") over the ambient colour.
    public const string Lighting = """
uniform vec4 _MainLightDir;
uniform vec4 _MainLightColor;
vec3 ard_MainLightDirection()
{
    return length(_MainLightDir.xyz) > 0.0 ? normalize(_MainLightDir.xyz) : normalize(vec3(0.577, 0.577, -0.577));
}
vec3 ard_MainLightColor()
{
    return _MainLightColor.a > 0.0 ? _MainLightColor.rgb : vec3(1.0);
}
// Ambient plus diffuse light for a world-space normal.
vec3 ard_Diffuse(vec3 normal)
{
    return ard_AmbientColor.rgb + ard_MainLightColor() * max(dot(normalize(normal), ard_MainLightDirection()), 0.0);
}
""";
}
