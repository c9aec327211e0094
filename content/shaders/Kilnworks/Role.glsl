// Shared by the role shaders (in `common`): the character vertex and its colour with the hit
// highlight (USE_HIGHLIGHT, _HighLightStrength) and the three-colour body tint (USE_TINTCOLOR:
// _TintColor0/1/2 weighted by the red, green and blue of _TintMask). Declare in the shader:
//   keywords USE_HIGHLIGHT / keywords USE_TINTCOLOR / the quality, fog and skinning sets.
#ifdef ARD_VERTEX
#include "Kilnworks/Skinning.glsl"
out vec2 v_uv;
out vec3 v_normal;
out vec3 v_world;
uniform vec4 _MainTex_ST;
void kw_RoleVertex()
{
    vec4 world = kw_WorldPosition(v_normal);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_world = world.xyz;
}
#else
#include "Kilnworks/Lighting.glsl"
#include "Kilnworks/Fog.glsl"
in vec2 v_uv;
in vec3 v_normal;
in vec3 v_world;
uniform sampler2D _MainTex;
uniform sampler2D _TintMask;
uniform vec4 _Color;
uniform vec4 _TintColor0;
uniform vec4 _TintColor1;
uniform vec4 _TintColor2;
uniform float _HighLightStrength;

// Lit, tinted, highlighted and fogged colour; alpha from the texture and _Color.
vec4 kw_RoleColor()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color;
#ifdef USE_TINTCOLOR
    vec3 mask = texture(_TintMask, v_uv).rgb;
    vec3 tint = _TintColor0.rgb * mask.r + _TintColor1.rgb * mask.g + _TintColor2.rgb * mask.b;
    float covered = clamp(mask.r + mask.g + mask.b, 0.0, 1.0);
    albedo.rgb = mix(albedo.rgb, albedo.rgb * tint * 1.6, covered);
#endif
    vec3 toCamera = ard_CameraPosition.xyz - v_world;
    vec3 c = kw_Lighting(albedo.rgb, v_normal, toCamera);
#ifdef USE_HIGHLIGHT
    // A white flash strongest where the surface turns away from the camera.
    float rim = 1.0 - max(dot(normalize(v_normal), normalize(toCamera)), 0.0);
    c += vec3(1.0, 0.95, 0.85) * _HighLightStrength * (0.35 + 0.65 * rim);
#endif
    return vec4(kw_ApplyFog(c, length(toCamera), v_world), albedo.a);
}
#endif
