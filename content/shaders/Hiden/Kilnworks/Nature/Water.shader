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
#include "Ardent/Lighting.glsl"
out vec3 v_world;
out vec3 v_screen;
flat out vec3 v_light;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_world = world.xyz;
    // The screen position up to the division by w (which is also the eye depth), already in 0..1.
    v_screen = vec3((gl_Position.xy + gl_Position.w) * 0.5, gl_Position.w);
    // The same for every pixel: worked out once a vertex rather than once a pixel.
    v_light = ard_MainLightDirection();
}
>>>
    fragment <<<
#include "Ardent/Lighting.glsl"
in vec3 v_world;
in vec3 v_screen;
flat in vec3 v_light;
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

// cos(2 pi x) to within 5e-5: an even polynomial over the nearest half turn, far fewer
// operations a pixel than the general cosine.
vec4 kw_CosTurns(vec4 x)
{
    x -= floor(x + 0.5);
    vec4 z = x * x;
    return (((45.6210511 * z - 82.3908063) * z + 64.6714418) * z - 19.7309424) * z + 0.999959021;
}

void main()
{
    vec3 toCamera = ard_CameraPosition.xyz - v_world;
#ifdef UNDERWATER
    if (toCamera.y < 0.0)
    {
        ard_FragColor = vec4(_UnderWaterCol.rgb * 0.9 + 0.1, 0.65);
        return;
    }
#endif
    vec2 screen = v_screen.xy / v_screen.z;
    float t = ard_Time.y;
    vec2 p = v_world.xz * _WaveScale;
    // The slope of two crossing waves stands in for the surface normal: the cosines of
    // 1.7 x + 1.3 t, 1.9 y - 1.2 t, 2.3 (x + y) - 1.1 t and 2.1 (x - y) + 0.9 t, in turns.
    vec4 turns = (p.x * vec4(1.7, 0.0, 2.3, 2.1) + p.y * vec4(0.0, 1.9, 2.3, -2.1)
                  + t * vec4(1.3, -1.2, -1.1, 0.9)) * 0.15915494;
    vec4 waves = kw_CosTurns(turns);
    vec2 slope = waves.xy + 0.6 * waves.zw;
    vec3 n = vec3(-slope.x * 0.15, 1.0, -slope.y * 0.15);
    n *= inversesqrt(dot(n, n));
    vec2 offset = slope * _Distortion;
    float inverseDistance = inversesqrt(dot(toCamera, toCamera));
    vec3 v = toCamera * inverseDistance;
    vec3 reflection = texture(_ReflectionTex, screen + offset).rgb;
    float nv = dot(n, v);
    float facing = 1.0 - max(nv, 0.0);
    facing *= facing;
    float fresnel = 0.2 + 0.8 * facing * facing;
#ifdef REFRACTIVE
    float depthFactor = 0.6;
    float shore = 1.0;
#ifdef USE_DEPTH
    // The clip w of a perspective projection is the eye depth itself.
    float ground = kw_EyeDepth(texture(_CustomDepthTex, screen).r);
    float thickness = max(ground - v_screen.z, 0.0);
    depthFactor = clamp(thickness / _DepthFade, 0.0, 1.0);
    shore = clamp(thickness * 4.0, 0.0, 1.0);
    offset *= depthFactor;
#endif
    vec3 refraction = texture(_SceneTex, screen + offset).rgb;
    vec3 body = mix(refraction * (_Color.rgb * 0.8 + 0.5), _DeepColor.rgb, depthFactor * 0.7);
    vec3 c = mix(body, reflection, fresnel * 0.8);
    float alpha = shore;
#else
    vec3 c = mix(_Color.rgb, reflection, fresnel);
    float alpha = mix(_Color.a, 1.0, fresnel);
#endif
    // A glint of the main light on the ripples; below 0.94 its power is under a tenth of a grey level.
    // reflect(-v, n) . l, and the power 120 as products of squares (64 + 32 + 16 + 8).
    float glint = 2.0 * nv * dot(n, v_light) - dot(v, v_light);
    if (glint > 0.94)
    {
        float g2 = glint * glint, g4 = g2 * g2, g8 = g4 * g4, g16 = g8 * g8, g32 = g16 * g16;
        c += ard_MainLightColor() * (g8 * g16 * g32 * (g32 * g32) * 0.6);
    }
    ard_FragColor = vec4(ard_ApplyFog(c, 1.0 / inverseDistance), alpha);
}
>>>
}
