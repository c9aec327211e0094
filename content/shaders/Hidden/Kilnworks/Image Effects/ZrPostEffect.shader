// The main post effect. Pass 0: the composite at full size (the camera image, the soft effects'
// image, lookup, saturation, vignette by keyword); pass 1: the shaft buffer blurred towards the sun;
// pass 2: the shaft mask; pass 3: the soft effects (radial blur, the bloom chain's last upsample,
// the shafts) folded at a quarter of the size into one image the composite reads once:
// rgb what is added, a the shafts' strength (the screen blend scales the image by its inverse);
// pass 4: the composite that reads it; pass 5: the fine lookup strip the composite reads (the
// lookup, and the saturation after it by keyword, evaluated for finely stepped blues, so that one
// read finds a colour).
shader "Hidden/Kilnworks/Image Effects/ZrPostEffect"
properties {
    _MainTex texture white
    _BloomTex texture black
    _ColorBuffer texture black
    _Skybox texture black
    _LutTex texture white
    _FoldTex texture black
    _BaseTex texture black
    _BloomParam vector (0, 1, 0, 0)
    _RadialBlurParam vector (0.5, 5, 0, 0)
    _VignettingIntensity float 0.5
    _Saturation float 1
    _LutFineParams vector (0, 0, 1, 1)
    _SunColor color (1, 1, 1, 1)
}
keywords SS_SCREEN SS_ADD
keywords BLOOM_ON
keywords RB_ON
keywords LUT_ON
keywords VIGN_ON
keywords SAT_ON
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Composite" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/MainComposite.glsl"
>>>
}
pass "ShaftBlur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
void main() { ard_FragColor = kw_ShaftBlur(_MainTex, v_uv); }
>>>
}
pass "ShaftMask" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
void main() { ard_FragColor = kw_ShaftMask(_MainTex, v_uv); }
>>>
}
pass "Fold" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
#include "Kilnworks/ColorGrade.glsl"
#include "Kilnworks/Bloom.glsl"
uniform sampler2D _BloomTex;
uniform vec4 _BloomTex_TexelSize;
uniform vec4 _BloomParam;
uniform vec4 _RadialBlurParam;
void main()
{
    vec3 a = vec3(0.0);
#ifdef RB_ON
    a = kw_RadialWeight(v_uv, _RadialBlurParam.y) * kw_RadialBlur(_MainTex, v_uv, _RadialBlurParam.x, _RadialBlurParam.y);
#endif
#ifdef BLOOM_ON
    // The chain's last upsample: _BaseTex its top level, _BloomTex the level below; z and w weigh them.
    a += (texture(_BaseTex, v_uv).rgb * _BloomParam.z + kw_BloomTent4(_BloomTex, v_uv, _BloomTex_TexelSize.xy) * _BloomParam.w) * _BloomParam.x;
#endif
    float s = 0.0;
#if defined(SS_SCREEN) || defined(SS_ADD)
    s = texture(_ColorBuffer, v_uv).r;
    vec3 sun = s * _SunColor.rgb;
#ifdef SS_SCREEN
    sun = clamp(sun, 0.0, 1.0);
    a = a * (1.0 - sun) + sun;
#else
    a += sun;
#endif
#endif
    ard_FragColor = vec4(a, s);
}
>>>
}
pass "CompositeFolded" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#define KW_FOLDED
#include "Kilnworks/MainComposite.glsl"
>>>
}
pass "LutFine" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform vec4 _LutFineParams;
uniform float _Saturation;
void main()
{
    vec3 c = kw_LutStrip(_MainTex, kw_LutFineColor(v_uv, _LutFineParams));
#ifdef SAT_ON
    c = kw_Saturate(c, _Saturation);
#endif
    ard_FragColor = vec4(c, 1.0);
}
>>>
}
