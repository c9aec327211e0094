// "Kilnworks/Diffuse" faded: the alpha of "_Color" sets the opacity. Depth is written first so
// that a faded wall shows no inner faces.
shader "Hidden/Kilnworks/Transparent/Diffuse"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _SpecColor color (0.3, 0.3, 0.3, 1)
    _Shininess float 16
    _RimColor color (0.6, 0.7, 1, 0.3)
}
keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords LIGHTMAP_ON
keywords UNDERWATER
keywords ARD_SKINNING
common <<<
#include "Kilnworks/Surface.glsl"
>>>
pass "Depth" {
    colormask 0
    vertex <<<
void main() { kw_SurfaceVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(0.0); }
>>>
}
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    ztest lequal
    vertex <<<
void main() { kw_SurfaceVertex(); }
>>>
    fragment <<<
void main()
{
    vec4 albedo = texture(_MainTex, v_uv);
    ard_FragColor = kw_SurfaceColor(vec4(albedo.rgb * _Color.rgb, albedo.a * _Color.a));
}
>>>
}
