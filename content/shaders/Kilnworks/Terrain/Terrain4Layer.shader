// The terrain: up to four layer textures mixed by the control map's channels over the base
// texture, lit like the scene (or by its lightmap), with caustics under water and the fog.
// Drawn at queue 2497 (set by the terrain component) so it fills the depth after the props.
shader "Kilnworks/Terrain/Terrain4Layer"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _Control texture white
    _Splat0 texture white
    _Splat1 texture white
    _Splat2 texture white
    _Splat3 texture white
    _Tiling vector (1, 1, 1, 1)
    _SpecColor color (0, 0, 0, 1)
    _Shininess float 8
    _RimColor color (0, 0, 0, 0)
}
keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords LIGHTMAP_ON
keywords UNDERWATER
common <<<
#include "Kilnworks/Surface.glsl"
>>>
pass "Main" {
    vertex <<<
void main() { kw_SurfaceVertex(); }
>>>
    fragment <<<
uniform sampler2D _Control;
uniform sampler2D _Splat0;
uniform sampler2D _Splat1;
uniform sampler2D _Splat2;
uniform sampler2D _Splat3;
uniform vec4 _Tiling;
void main()
{
    vec4 w = texture(_Control, v_uv);
    w /= max(w.r + w.g + w.b + w.a, 1e-4);
    vec2 t = v_world.xz;
    vec3 layers = texture(_Splat0, t * _Tiling.x).rgb * w.r + texture(_Splat1, t * _Tiling.y).rgb * w.g
        + texture(_Splat2, t * _Tiling.z).rgb * w.b + texture(_Splat3, t * _Tiling.w).rgb * w.a;
    ard_FragColor = kw_SurfaceColor(vec4(texture(_MainTex, v_uv).rgb * _Color.rgb * layers, 1.0));
}
>>>
}
