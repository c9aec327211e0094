// Fragment stage: lighting by shader quality. The shader declares
//   keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
// and the quality tier switches exactly one of them on; with none on, the high path is used.
#include "Ardent/Lighting.glsl"
uniform vec4 _SpecColor;
uniform float _Shininess;
uniform vec4 _RimColor;

// Lit colour of an albedo at a world-space normal, seen along the world-space view direction
// (from the surface to the camera).
vec3 kw_Lighting(vec3 albedo, vec3 normal, vec3 viewDir)
{
    vec3 n = normalize(normal);
#if defined(SHADER_QUALITY_LOW)
    // Ambient and a half-strength diffuse term: flat and cheap.
    return albedo * (ard_AmbientColor.rgb + 0.5 * ard_MainLightColor() * max(dot(n, ard_MainLightDirection()), 0.0));
#else
    vec3 c = albedo * ard_Diffuse(n);
    vec3 v = normalize(viewDir);
    // Rim light from medium up.
    float rim = 1.0 - max(dot(n, v), 0.0);
    c += _RimColor.rgb * _RimColor.a * rim * rim * rim;
#if !defined(SHADER_QUALITY_MEDIUM)
    // Specular highlight at high quality only.
    vec3 h = normalize(ard_MainLightDirection() + v);
    c += _SpecColor.rgb * ard_MainLightColor() * pow(max(dot(n, h), 0.0), max(_Shininess, 1.0));
#endif
    return c;
#endif
}
