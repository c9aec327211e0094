// The frozen scene of a transition ("_DistortTex"), bent by a ring that grows from the centre:
// "_Radius" is where the ring is (in half-diagonals), "_Width" how wide, "_Strength" how far it
// pushes the image outwards; the result lies over the screen with "_Alpha".
shader "Hiden/Kilnworks/FX/Distort/SceneDistort"
tags { RenderType = Transparent  Queue = Overlay }
properties {
    _DistortTex texture black
    _Alpha float 1
    _Strength float 0
    _Radius float 0
    _Width float 0.1
}
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Distort" {
    blend SrcAlpha OneMinusSrcAlpha
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
uniform sampler2D _DistortTex;
uniform float _Alpha;
uniform float _Strength;
uniform float _Radius;
uniform float _Width;
void main()
{
    vec2 d = v_uv - 0.5;
    float dist = length(d) / 0.7071;
    // A smooth bump, 1 on the ring and 0 a width away from it.
    float ring = 1.0 - smoothstep(0.0, max(_Width, 1e-4), abs(dist - _Radius));
    vec2 dir = dist > 1e-4 ? d / length(d) : vec2(0.0);
    vec2 uv = v_uv - dir * _Strength * ring;
    vec3 c = texture(_DistortTex, clamp(uv, 0.0, 1.0)).rgb;
    // The ring also catches a little light, so that it reads on flat images.
    c += vec3(ring * _Strength * 2.0);
    ard_FragColor = vec4(c, clamp(_Alpha, 0.0, 1.0));
}
>>>
}
