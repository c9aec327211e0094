// The main post effect's full-size composite (fragment): the camera image, then with KW_FOLDED the
// folded image of the soft effects (rgb added, a the shafts' strength), then lookup (the fine strip:
// one read, the saturation included), saturation without a lookup and vignette by keyword.
#include "Kilnworks/ColorGrade.glsl"
uniform sampler2D _FoldTex;
uniform sampler2D _LutTex;
uniform vec4 _LutFineParams;
uniform vec4 _RadialBlurParam;
uniform vec4 _SunColor;
uniform float _VignettingIntensity;
uniform float _Saturation;
void main()
{
#ifdef KW_FOLDED
    vec4 q = textureLod(_FoldTex, v_uv, 0.0);
    float keep = 1.0;
#ifdef RB_ON
    keep -= kw_RadialWeight(v_uv, _RadialBlurParam.y);
#endif
    // Where the radial blur has taken over, the camera image does not show: it is not read there.
    vec3 c = vec3(0.0);
    if (keep > 0.0)
        c = texelFetch(_MainTex, ivec2(v_uv * _MainTex_TexelSize.zw), 0).rgb;
#ifdef SS_SCREEN
    // The screen blend of the clamped image, 1 - (1 - c)(1 - s), as c (1 - s) + s.
    c = clamp(c * keep * (1.0 - clamp(q.a * _SunColor.rgb, 0.0, 1.0)) + q.rgb, 0.0, 1.0);
#else
    c = c * keep + q.rgb;
#endif
#else
    // Pixel for pixel: the image is as large as the target, so no filtering is needed.
    vec3 c = texelFetch(_MainTex, ivec2(v_uv * _MainTex_TexelSize.zw), 0).rgb;
#endif
#ifdef LUT_ON
    c = kw_LutFine(_LutTex, c, _LutFineParams);
#endif
#if defined(SAT_ON) && !defined(LUT_ON)
    // With a lookup its table holds the saturation.
    c = kw_Saturate(c, _Saturation);
#endif
#ifdef VIGN_ON
    c *= kw_Vignette(v_uv, _VignettingIntensity);
#endif
    ard_FragColor = vec4(c, 1.0);
}
