// The see-through variant of the role cut-out parts (the name is spelled so and is looked up exactly).
shader "Kilnworks/Role/Transparent Transparent Cutout"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _TintMask texture black
    _TintColor0 color (1, 1, 1, 1)
    _TintColor1 color (1, 1, 1, 1)
    _TintColor2 color (1, 1, 1, 1)
    _HighLightStrength float 0
    _RimColor color (0.55, 0.6, 0.8, 0.6)
    _SpecColor color (0.4, 0.4, 0.4, 1)
    _Shininess float 20
    _AlphaTex texture white
    _Cutoff float 0.5
}
keywords USE_HIGHLIGHT
keywords USE_TINTCOLOR
keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords ARD_SKINNING
common <<<
#include "Kilnworks/Role.glsl"
>>>
pass "Depth" {
    colormask 0
    vertex <<<
void main() { kw_RoleVertex(); }
>>>
    fragment <<<
uniform sampler2D _AlphaTex;
uniform float _Cutoff;
void main()
{
    vec4 c = kw_RoleColor();
    if (texture(_AlphaTex, v_uv).r < _Cutoff)
        discard;
    ard_FragColor = vec4(0.0);
}
>>>
}
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    ztest lequal
    vertex <<<
void main() { kw_RoleVertex(); }
>>>
    fragment <<<
uniform sampler2D _AlphaTex;
uniform float _Cutoff;
void main()
{
    vec4 c = kw_RoleColor();
    if (texture(_AlphaTex, v_uv).r < _Cutoff)
        discard;
    ard_FragColor = c;
}
>>>
}
