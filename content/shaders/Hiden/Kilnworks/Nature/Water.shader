// The water surface: the planar reflection "_ReflectionTex" (drawn by the water component through
// a mirrored camera), rippled by two travelling waves; REFRACTIVE mixes in the scene behind the
// water from the shared scene copy "_SceneTex" by a view-angle fresnel; USE_DEPTH reads the
// custom depth image "_CustomDepthTex" for the water's thickness: clear and bright at the shore,
// deep colour further out. Seen from below (UNDERWATER) the surface is a bright tinted ceiling.
shader "Hiden/Kilnworks/Nature/Water"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _ReflectionTex texture black
    _MainTex texture white
    _Color color (0.2, 0.45, 0.55, 0.75)
    _DeepColor color (0.05, 0.18, 0.26, 1)
    _Distortion float 0.02
    _WaveScale float 0.35
    _DepthFade float 2.5
}
keywords REFRACTIVE
keywords USE_DEPTH
keywords UNDERWATER
keywords FOG_LINEAR
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    cull off
    vertex <<<
out vec3 v_world;
out vec4 v_clip;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_world = world.xyz;
    v_clip = gl_Position;
}
>>>
    fragment <<<
#include "Ardent/Lighting.glsl"
in vec3 v_world;
in vec4 v_clip;
uniform sampler2D _ReflectionTex;
uniform sampler2D _SceneTex;
uniform sampler2D _CustomDepthTex;
uniform vec4 _Color;
uniform vec4 _DeepColor;
uniform float _Distortion;
uniform float _WaveScale;
uniform float _DepthFade;
uniform vec4 _UnderWaterCol;

// Distance from the camera of a depth value of the default depth range.
float kw_EyeDepth(float d)
{
    float n = ard_ProjectionParams.y, f = ard_ProjectionParams.z;
    return 2.0 * n * f / (f + n - (d * 2.0 - 1.0) * (f - n));
}

void main()
{
    vec2 screen = (v_clip.xy / v_clip.w) * 0.5 + 0.5;
    float t = ard_Time.y;
    vec2 p = v_world.xz * _WaveScale;
    // The slope of two crossing waves stands in for the surface normal.
    vec2 slope = vec2(cos(p.x * 1.7 + t * 1.3) + 0.6 * cos((p.x + p.y) * 2.3 - t * 1.1),
                      cos(p.y * 1.9 - t * 1.2) + 0.6 * cos((p.x - p.y) * 2.1 + t * 0.9));
    vec3 n = normalize(vec3(-slope.x * 0.15, 1.0, -slope.y * 0.15));
    vec2 offset = slope * _Distortion;
    vec3 toCamera = ard_CameraPosition.xyz - v_world;
    vec3 v = normalize(toCamera);
#ifdef UNDERWATER
    if (toCamera.y < 0.0)
    {
        ard_FragColor = vec4(_UnderWaterCol.rgb * 0.9 + 0.1, 0.65);
        return;
    }
#endif
    vec3 reflection = texture(_ReflectionTex, screen + offset).rgb;
    float facing = 1.0 - max(dot(n, v), 0.0);
    facing *= facing;
    float fresnel = 0.2 + 0.8 * facing * facing;
#ifdef REFRACTIVE
    float depthFactor = 0.6;
    float shore = 1.0;
#ifdef USE_DEPTH
    float ground = kw_EyeDepth(texture(_CustomDepthTex, screen).r);
    float thickness = max(ground - kw_EyeDepth(gl_FragCoord.z), 0.0);
    depthFactor = clamp(thickness / _DepthFade, 0.0, 1.0);
    shore = clamp(thickness * 4.0, 0.0, 1.0);
    offset *= depthFactor;
#endif
    vec3 refraction = texture(_SceneTex, screen + offset).rgb;
    vec3 body = mix(refraction * mix(vec3(1.0), _Color.rgb * 1.6, 0.5), _DeepColor.rgb, depthFactor * 0.7);
    vec3 c = mix(body, reflection, fresnel * 0.8);
    float alpha = shore;
#else
    vec3 c = mix(_Color.rgb, reflection, fresnel);
    float alpha = mix(_Color.a, 1.0, fresnel);
#endif
    // A glint of the main light on the ripples; below 0.94 its power is under a tenth of a grey level.
    float glint = dot(reflect(-v, n), ard_MainLightDirection());
    if (glint > 0.94)
        c += ard_MainLightColor() * pow(glint, 120.0) * 0.6;
    ard_FragColor = vec4(ard_ApplyFog(c, length(toCamera)), alpha);
}
>>>
}
