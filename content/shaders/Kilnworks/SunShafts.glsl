// Fragment helpers of the sun shafts (main post effect and the single sun-shaft effect).
// _SunPosition = (viewport x, viewport y, depth, max radius). The mask is the light of the sky
// around the sun where the image still shows the sky ("_Skybox"); the blur smears it towards the sun.
uniform vec4 _SunPosition;
uniform vec4 _SunColor;
uniform vec4 _BlurRadius4;
uniform sampler2D _Skybox;
uniform sampler2D _ColorBuffer;

vec4 kw_ShaftMask(sampler2D image, vec2 uv)
{
    vec3 c = texture(image, uv).rgb;
    vec3 sky = texture(_Skybox, uv).rgb;
    float open = 1.0 - clamp(length(c - sky) * 6.0, 0.0, 1.0);
    float dist = length(uv - _SunPosition.xy);
    float near = clamp(1.0 - dist / max(_SunPosition.w, 1e-3), 0.0, 1.0);
    return vec4(vec3(open * near * near), 1.0);
}

vec4 kw_ShaftBlur(sampler2D tex, vec2 uv)
{
    vec2 step = (_SunPosition.xy - uv) * _BlurRadius4.xy;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < 6; i++)
    {
        sum += texture(tex, uv);
        uv += step;
    }
    return sum / 6.0;
}

vec3 kw_ShaftScreen(vec3 c, vec2 uv)
{
    vec3 s = clamp(texture(_ColorBuffer, uv).rgb * _SunColor.rgb, 0.0, 1.0);
    return 1.0 - (1.0 - c) * (1.0 - s);
}

vec3 kw_ShaftAdd(vec3 c, vec2 uv) { return c + texture(_ColorBuffer, uv).rgb * _SunColor.rgb; }
