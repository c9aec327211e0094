// Fragment stage: what the under-water state adds to a lit surface below the water (keyword
// UNDERWATER, owned by the under-water component): the caustics frame "_CausticTex" projected from
// above, tinted by "_CausticParam" (r, g, b, 1 / tiling), and the "_UnderWaterCol" tint.
uniform sampler2D _CausticTex;
uniform vec4 _CausticParam;
uniform vec4 _UnderWaterCol;

vec3 kw_ApplyUnderWater(vec3 color, vec3 worldPos)
{
#ifdef UNDERWATER
    // Two scrolling samples of the frame keep the pattern from looking stamped.
    vec2 uv = worldPos.xz * _CausticParam.w;
    float c = texture(_CausticTex, uv + vec2(ard_Time.x * 0.7, 0.0)).r * texture(_CausticTex, uv * 1.3 - vec2(0.0, ard_Time.x)).r;
    color = color * _UnderWaterCol.rgb + _CausticParam.rgb * c * 1.5;
#endif
    return color;
}
