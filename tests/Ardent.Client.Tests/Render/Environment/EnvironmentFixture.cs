/*
 * Supplies the shaders and scene pieces the environment tests share. RegisterShaders fills the
 * shader cache and has to run before anything looks a shader up by name, so test classes call it
 * from their constructors. Lake builds on Quad, which places a plane mesh with a given material.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Environment;

/// <summary>Stand-in environment shaders (names, keywords and properties only) and small scene pieces.</summary>
internal static class EnvironmentFixture
{
    /// <summary>
    /// In this raw string only doubled braces interpolate, so the single braces reach the shader
    /// parser as they are. The extra properties and keywords are pasted in unchecked and must
    /// already be valid shader source.
    /// </summary>
    public static Shader Make(string name, string tags = "RenderType = Opaque  Queue = Geometry", string properties = "", string keywords = "") => Shader.Parse($$"""
shader "{{name}}"
tags { {{tags}} }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    {{properties}}
}
{{keywords}}
pass "Main" {
    vertex <<<
void main() { gl_Position = ard_MatrixVP * ard_ObjectToWorld * vec4(a_Position, 1.0); }
>>>
    fragment <<<
uniform vec4 _Color;
void main() { ard_FragColor = _Color; }
>>>
}
""", name);

    public static void RegisterShaders()
    {
        // The newline puts the two keywords on separate declaration lines.
        ShaderCache.Add(Make(Water.WaterShaderName, properties: "_ReflectionTex texture black", keywords: "keywords REFRACTIVE\nkeywords USE_DEPTH"));
        ShaderCache.Add(Make(CustomDepthShader));
        ShaderCache.Add(Make("Kilnworks/Diffuse"));
        ShaderCache.Add(Make("Hidden/Kilnworks/Transparent/Diffuse", "RenderType = Transparent  Queue = Transparent"));
        ShaderCache.Add(Make("Hidden/Kilnworks/Shadow/Caster"));
        ShaderCache.Add(Make(TerrainRenderer.TerrainShader));
        ShaderCache.Add(Make(TerrainRenderer.AuthoredShader));
    }

    public const string CustomDepthShader = "Hidden/Kilnworks/Render Depth";

    public static Camera MainCamera(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The material is assigned as the shared one, so quads given the same instance also share
    /// later changes to it.
    /// </summary>
    public static MeshRenderer Quad(string name, Material material, Vector3 position, float size = 10)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(size);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A water plane at <paramref name="height"/>, made inactive so that its fields are set before it is created.</summary>
    public static Water Lake(float height, Action<Water>? setup = null, Vector3? at = null)
    {
        // Height replaces whatever Y the optional position carries: height 2 with (15, 9, 10)
        // gives (15, 2, 10).
        var r = Quad("Lake", new Material(ShaderCache.Find(Water.WaterShaderName)!), (at ?? Vector3.Zero) with { Y = height }, 40);
        r.SceneObject.SetActive(false);
        var w = r.SceneObject.AddComponent<Water>();
        // Runs while the object is inactive, which lets callers set fields that the water reads on
        // becoming active.
        setup?.Invoke(w);
        r.SceneObject.SetActive(true);
        return w;
    }

    /// <summary>
    /// Looks only at root objects of the active scene, so a match parented under another object is
    /// not counted. The prefix is compared ordinally and is case-sensitive.
    /// </summary>
    public static int ObjectsNamed(string prefix) =>
        EngineRuntime.Current.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith(prefix, StringComparison.Ordinal));
}
