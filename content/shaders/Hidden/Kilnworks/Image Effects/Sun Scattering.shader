// A glow around the sun's place on the screen: pass 0 screens it over the image, pass 1 adds it.
shader "Hidden/Kilnworks/Image Effects/Sun Scattering"
properties { _MainTex texture white  _SunColor color (1, 1, 1, 1)  _SunPosition vector (0.5, 0.5, 1, 0.75) }
common <<<
#include "Kilnworks/ImageEffect.glsl"
#ifdef ARD_FRAGMENT
uniform vec4 _SunPosition;
uniform vec4 _SunColor;
vec3 kw_Glow()
{
    vec2 d = v_uv - _SunPosition.xy;
    float g = clamp(1.0 - length(d) / max(_SunPosition.w, 1e-3), 0.0, 1.0);
    return _SunColor.rgb * g * g * g;
}
#endif
>>>
pass "Screen" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main()
{
    vec3 c = texture(_MainTex, v_uv).rgb;
    ard_FragColor = vec4(1.0 - (1.0 - c) * (1.0 - clamp(kw_Glow(), 0.0, 1.0)), 1.0);
}
>>>
}
pass "Add" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(texture(_MainTex, v_uv).rgb + kw_Glow(), 1.0); }
>>>
}
