// Bloom. The main post effect's pooled chain: pass 0 prefilter (soft-knee threshold, half size),
// pass 1 downsample, pass 2 upsample onto "_BaseTex". The single Bloom and GlowEffect switch on
// BLOOM_CLASSIC: pass 0 combine, pass 1 threshold and downsample, pass 2 separable blur with
// "_OffsetsA" and "_OffsetsB", pass 3 the glow's screen combine; "_Parameter".zw = threshold, intensity.
shader "Hidden/Kilnworks/Image Effects/Bloom"
properties {
    _MainTex texture white
    _BaseTex texture black
    _Bloom texture black
    _SampleScale float 1
    _Threshold vector (1, 0.5, 1, 0.5)
    _Parameter vector (0, 0, 0.27, 1.37)
}
keywords BLOOM_CLASSIC
common <<<
#include "Kilnworks/ImageEffect.glsl"
#ifdef ARD_FRAGMENT
#include "Kilnworks/Bloom.glsl"
uniform vec4 _OffsetsA;
uniform vec4 _OffsetsB;
uniform vec4 _Parameter;
uniform sampler2D _Bloom;
vec3 kw_FourTaps()
{
    return 0.25 * (texture(_MainTex, v_uv + _OffsetsA.xy).rgb + texture(_MainTex, v_uv + _OffsetsA.zw).rgb
        + texture(_MainTex, v_uv + _OffsetsB.xy).rgb + texture(_MainTex, v_uv + _OffsetsB.zw).rgb);
}
#endif
>>>
pass "PrefilterOrCombine" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main()
{
#ifdef BLOOM_CLASSIC
    ard_FragColor = vec4(texture(_MainTex, v_uv).rgb + texture(_Bloom, v_uv).rgb, 1.0);
#else
    ard_FragColor = vec4(kw_BloomPrefilter(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0);
#endif
}
>>>
}
pass "DownsampleOrThreshold" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main()
{
#ifdef BLOOM_CLASSIC
    ard_FragColor = vec4(max(kw_FourTaps() - _Parameter.z, 0.0) * _Parameter.w, 1.0);
#else
    ard_FragColor = vec4(kw_BoxDown(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0);
#endif
}
>>>
}
pass "UpsampleOrBlur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main()
{
#ifdef BLOOM_CLASSIC
    vec3 c = texture(_MainTex, v_uv).rgb * 0.3;
    c += (texture(_MainTex, v_uv + _OffsetsA.xy).rgb + texture(_MainTex, v_uv + _OffsetsA.zw).rgb) * 0.15;
    c += (texture(_MainTex, v_uv + _OffsetsB.xy).rgb + texture(_MainTex, v_uv + _OffsetsB.zw).rgb) * 0.2;
    ard_FragColor = vec4(c, 1.0);
#else
    ard_FragColor = vec4(kw_BloomUpsample(_MainTex, v_uv, _MainTex_TexelSize.xy), 1.0);
#endif
}
>>>
}
pass "GlowCombine" {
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
    vec3 g = clamp(texture(_Bloom, v_uv).rgb, 0.0, 1.0);
    ard_FragColor = vec4(1.0 - (1.0 - c) * (1.0 - g), 1.0);
}
>>>
}
