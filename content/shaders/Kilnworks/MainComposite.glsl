// The main post effect's full-size composite (fragment): the camera image, then with KW_FOLDED the
// folded image of the soft effects (rgb added, a the shafts' strength), then lookup, saturation
// and vignette by keyword.
#include "Kilnworks/ColorGrade.glsl"
uniform sampler2D _FoldTex;
uniform sampler2D _LutTex;
uniform vec4 _RadialBlurParam;
uniform vec4 _SunColor;
uniform float _VignettingIntensity;
uniform float _Saturation;
void main()
{
    vec3 c = texture(_MainTex, v_uv).rgb;
#ifdef KW_FOLDED
    vec4 q = texture(_FoldTex, v_uv);
    float keep = 1.0;
#ifdef RB_ON
    keep -= kw_RadialWeight(v_uv, _RadialBlurParam.y);
#endif
#ifdef SS_SCREEN
    // The screen blend of the clamped image, 1 - (1 - c)(1 - s), as c (1 - s) + s.
    c = clamp(c * keep * (1.0 - clamp(q.a * _SunColor.rgb, 0.0, 1.0)) + q.rgb, 0.0, 1.0);
#else
    c = c * keep + q.rgb;
#endif
#endif
#ifdef LUT_ON
    c = kw_LutStrip(_LutTex, c);
#endif
#ifdef SAT_ON
    c = kw_Saturate(c, _Saturation);
#endif
#ifdef VIGN_ON
    c *= kw_Vignette(v_uv, _VignettingIntensity);
#endif
    ard_FragColor = vec4(c, 1.0);
}
