// Depth of field over the custom depth image ("_CustomDepthTex", a third of the screen): pass 0
// blurs what lies beyond the focal distance, pass 1 also what lies before it, pass 2 is the blur.
// "_Parameter" = (focal distance, smoothness x 100); "_Blur" is the blurred quarter-size image;
// "_CameraClip" = the camera's near and far planes, to turn the stored depth back into a distance.
shader "Hidden/Kilnworks/Image Effects/DOF"
properties { _MainTex texture white  _Blur texture black  _CameraClip vector (0.3, 1000, 0, 0) }
common <<<
#include "Kilnworks/ImageEffect.glsl"
#ifdef ARD_FRAGMENT
uniform vec4 _Parameter;
uniform vec4 _OffsetsA;
uniform vec4 _OffsetsB;
uniform sampler2D _Blur;
uniform sampler2D _CustomDepthTex;
uniform vec4 _CameraClip;
float kw_Distance(vec2 uv)
{
    // The hardware depth of the camera's projection back to a distance.
    float z = texture(_CustomDepthTex, uv).r * 2.0 - 1.0;
    float n = _CameraClip.x, f = _CameraClip.y;
    return 2.0 * n * f / (f + n - z * (f - n));
}
float kw_Blurriness(float dist, bool both)
{
    // Smoothness 1 blends over ten units around the focal distance.
    float soft = max(_Parameter.y * 0.1, 0.5);
    float off = dist - _Parameter.x;
    return clamp((both ? abs(off) : off) / soft, 0.0, 1.0);
}
#endif
>>>
pass "Back" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(mix(texture(_MainTex, v_uv).rgb, texture(_Blur, v_uv).rgb, kw_Blurriness(kw_Distance(v_uv), false)), 1.0); }
>>>
}
pass "Both" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(mix(texture(_MainTex, v_uv).rgb, texture(_Blur, v_uv).rgb, kw_Blurriness(kw_Distance(v_uv), true)), 1.0); }
>>>
}
pass "Blur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main()
{
    vec3 c = texture(_MainTex, v_uv).rgb * 0.3;
    c += (texture(_MainTex, v_uv + _OffsetsA.xy).rgb + texture(_MainTex, v_uv + _OffsetsA.zw).rgb) * 0.15;
    c += (texture(_MainTex, v_uv + _OffsetsB.xy).rgb + texture(_MainTex, v_uv + _OffsetsB.zw).rgb) * 0.2;
    ard_FragColor = vec4(c, 1.0);
}
>>>
}
