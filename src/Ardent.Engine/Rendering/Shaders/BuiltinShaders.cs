namespace Ardent.Engine.Rendering;

/// <summary>The engine's own shaders, in the shader text format.</summary>
internal static class BuiltinShaders
{
    public static readonly string[] All = [Blit, Unlit, Lit, LitDoubleSided, Transparent, Particles, Sky, ProjectorMultiply, Depth];

    public const string Blit = """
shader "Hidden/Ardent/Blit"
tags { RenderType = Opaque }
properties {
    _MainTex texture white
}
pass "Copy" {
    ztest always
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_uv = a_Position.xy * 0.5 + 0.5;
}
>>>
    fragment <<<
in vec2 v_uv;
uniform sampler2D _MainTex;
void main()
{
    ard_FragColor = texture(_MainTex, v_uv);
}
>>>
}
""";

    public const string Unlit = """
shader "Ardent/Unlit"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
pass "Main" {
    vertex <<<
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_view;
uniform vec4 _MainTex_ST;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_view = (ard_MatrixV * world).xyz;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 c = texture(_MainTex, v_uv) * _Color;
#ifdef LIGHTMAP_ON
    c.rgb *= texture(ard_Lightmap, v_uv1).rgb;
#endif
    ard_FragColor = vec4(ard_ApplyFog(c.rgb, length(v_view)), c.a);
}
>>>
}
""";

    // The lit shader in two forms: one face (the usual) and both faces for leaves, cloth and cards,
    // lit from the side seen. Vertex colours tint the surface (meshes without them are white).
    public const string Lit = "shader \"Ardent/Lit\"\n" + LitTop + LitStages;

    public const string LitDoubleSided = "shader \"Ardent/Lit Double-Sided\"\n" + LitTop + "    cull off\n" + LitStages;

    private const string LitTop = """
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
keywords ARD_SKINNING
pass "Main" {

""";

    private const string LitStages = """
    vertex <<<
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_normal;
out vec3 v_view;
out vec4 v_color;
uniform vec4 _MainTex_ST;
#include "Ardent/Skinning.glsl"
void main()
{
    vec4 p = vec4(a_Position, 1.0);
    vec3 n = a_Normal;
    ard_Skin(p, n);
    vec4 world = ard_ObjectToWorld * p;
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_normal = ard_ObjectToWorldNormal(n);
    v_view = (ard_MatrixV * world).xyz;
    v_color = a_Color;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_normal;
in vec3 v_view;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform vec4 _Color;
#include "Ardent/Lighting.glsl"
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
    vec3 lighting = ard_Diffuse(gl_FrontFacing ? v_normal : -v_normal);
#ifdef LIGHTMAP_ON
    lighting = texture(ard_Lightmap, v_uv1).rgb;
#endif
    vec3 c = albedo.rgb * lighting;
    ard_FragColor = vec4(ard_ApplyFog(c, length(v_view)), albedo.a);
}
>>>
}

""";

    public const string Transparent = """
shader "Ardent/Transparent"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    vertex <<<
out vec2 v_uv;
out vec3 v_view;
uniform vec4 _MainTex_ST;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_view = (ard_MatrixV * world).xyz;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 c = texture(_MainTex, v_uv) * _Color;
    ard_FragColor = vec4(ard_ApplyFog(c.rgb, length(v_view)), c.a);
}
>>>
}
""";

    public const string Particles = """
shader "Ardent/Particles"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
out vec4 v_color;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_uv = a_UV0;
    v_color = a_Color;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    ard_FragColor = texture(_MainTex, v_uv) * v_color * _Color;
}
>>>
}
""";

    public const string Sky = """
shader "Ardent/Sky/Gradient"
tags { RenderType = Background  Queue = Background }
properties {
    _SkyColor color (0.35, 0.55, 0.9, 1)
    _HorizonColor color (0.85, 0.9, 1, 1)
    _GroundColor color (0.3, 0.28, 0.25, 1)
}
pass "Main" {
    ztest lequal
    zwrite off
    cull off
    vertex <<<
out vec3 v_dir;
void main()
{
    gl_Position = vec4(a_Position.xy, 1.0, 1.0);
    mat4 inv = inverse(ard_MatrixVP);
    vec4 far = inv * vec4(a_Position.xy, 1.0, 1.0);
    vec4 near = inv * vec4(a_Position.xy, -1.0, 1.0);
    v_dir = far.xyz / far.w - near.xyz / near.w;
}
>>>
    fragment <<<
in vec3 v_dir;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
void main()
{
    float y = normalize(v_dir).y;
    vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, sqrt(y)) : mix(_HorizonColor.rgb, _GroundColor.rgb, sqrt(-y));
    ard_FragColor = vec4(c, 1.0);
}
>>>
}
""";

    public const string ProjectorMultiply = """
shader "Ardent/Projector/Multiply"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
pass "Main" {
    blend DstColor Zero
    zwrite off
    ztest lequal
    offset -1 -1
    vertex <<<
out vec4 v_proj;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_proj = ard_Projector * vec4(a_Position, 1.0);
}
>>>
    fragment <<<
in vec4 v_proj;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec3 ndc = v_proj.xyz / v_proj.w;
    if (v_proj.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0))))
    {
        ard_FragColor = vec4(1.0);
        return;
    }
    vec4 c = texture(_MainTex, ndc.xy * 0.5 + 0.5) * _Color;
    ard_FragColor = vec4(mix(vec3(1.0), c.rgb, c.a), 1.0);
}
>>>
}
""";

    public const string Depth = """
shader "Hidden/Ardent/Depth"
tags { RenderType = Opaque }
pass "Opaque" {
    tags { RenderType = Opaque }
    vertex <<<
out float v_depth;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_depth = (ard_MatrixV * ard_ObjectToWorld * vec4(a_Position, 1.0)).z * ard_ProjectionParams.w;
}
>>>
    fragment <<<
in float v_depth;
void main()
{
    ard_FragColor = vec4(v_depth, v_depth, v_depth, 1.0);
}
>>>
}
""";
}
