// The see-through variant of the role gear.
shader "Hidden/Kilnworks/Role/Transparent Opaque"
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
void main()
{
    vec4 c = kw_RoleColor();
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
void main()
{
    vec4 c = kw_RoleColor();
    ard_FragColor = c;
}
>>>
}
