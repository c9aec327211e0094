// The interface camera's own post process. Passes 0 to 2: its bloom chain (as the main bloom);
// pass 3: the interface image over the screen. The image is drawn onto transparent black, so its
// colour is already weighted by coverage; "_Cutoff" drops the faintest coverage. Under BLOOM_ON the
// glow adds light and, by "_BloomParam".y, coverage; TONEMAP_ON compresses highlights; GRAY_ON greys.
shader "Hidden/Kilnworks/Image Effects/UIPostProcess"
properties {
    _MainTex texture white
    _BaseTex texture black
    _BloomTex texture black
    _Cutoff float 0
    _SampleScale float 1
    _Threshold vector (1, 0.5, 1, 0.5)
    _BloomParam vector (0, 4, 0, 0)
}
keywords BLOOM_ON
keywords TONEMAP_ON
keywords GRAY_ON
common <<<
#include "Kilnworks/ImageEffect.glsl"
#ifdef ARD_FRAGMENT
#include "Kilnworks/Bloom.glsl"
#endif
>>>
pass "Prefilter" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(kw_BloomPrefilter(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0); }
>>>
}
pass "Downsample" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(kw_BoxDown(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0); }
>>>
}
pass "Upsample" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(kw_BloomUpsample(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0); }
>>>
}
pass "Composite" {
    blend One OneMinusSrcAlpha
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
uniform float _Cutoff;
uniform sampler2D _BloomTex;
uniform vec4 _BloomParam;
void main()
{
    vec4 c = texture(_MainTex, v_uv);
    if (c.a <= _Cutoff && _Cutoff > 0.0)
        c = vec4(0.0);
#ifdef BLOOM_ON
    vec3 glow = texture(_BloomTex, v_uv).rgb * _BloomParam.x;
    c.rgb += glow;
    c.a = clamp(c.a + kw_Luminance(glow) * _BloomParam.y, 0.0, 1.0);
#endif
#ifdef TONEMAP_ON
    c.rgb = c.rgb * (2.51 * c.rgb + 0.03) / (c.rgb * (2.43 * c.rgb + 0.59) + 0.14);
#endif
#ifdef GRAY_ON
    c.rgb = vec3(kw_Luminance(c.rgb));
#endif
    ard_FragColor = vec4(clamp(c.rgb, 0.0, 1.0), c.a);
}
>>>
}
