// Fragment helpers of the pooled bloom chain (main post effect and interface post process):
// a soft-knee prefilter, a box downsample and a tent upsample added to the same-size level.
// _Threshold = (t, t - k, 2k, 0.25 / k); _SampleScale widens the upsample tent. Each up level is the
// mean of its down level and the wider glow below, so the top of the chain stays near the
// prefiltered brightness whatever the level count, and the bloom factor alone says how strong it is.
uniform vec4 _Threshold;
uniform float _SampleScale;
uniform sampler2D _BaseTex;

vec3 kw_BoxDown(sampler2D tex, vec2 uv, vec2 texel)
{
    vec4 d = texel.xyxy * vec4(-1.0, -1.0, 1.0, 1.0);
    return 0.25 * (texture(tex, uv + d.xy).rgb + texture(tex, uv + d.zy).rgb + texture(tex, uv + d.xw).rgb + texture(tex, uv + d.zw).rgb);
}

vec3 kw_BloomPrefilter(sampler2D tex, vec2 uv, vec2 texel)
{
    vec3 c = min(kw_BoxDown(tex, uv, texel), vec3(65000.0));
    float br = max(c.r, max(c.g, c.b));
    float rq = clamp(br - _Threshold.y, 0.0, _Threshold.z);
    rq = _Threshold.w * rq * rq;
    return c * max(rq, br - _Threshold.x) / max(br, 1e-5);
}

// The 3 x 3 tent over the level below, weights summing to one.
vec3 kw_BloomTent(sampler2D tex, vec2 uv, vec2 texel)
{
    vec4 d = texel.xyxy * vec4(1.0, 1.0, -1.0, 0.0) * _SampleScale;
    vec3 s = texture(tex, uv - d.xy).rgb;
    s += texture(tex, uv - d.wy).rgb * 2.0;
    s += texture(tex, uv - d.zy).rgb;
    s += texture(tex, uv + d.zw).rgb * 2.0;
    s += texture(tex, uv).rgb * 4.0;
    s += texture(tex, uv + d.xw).rgb * 2.0;
    s += texture(tex, uv + d.zy).rgb;
    s += texture(tex, uv + d.wy).rgb * 2.0;
    s += texture(tex, uv + d.xy).rgb;
    return s * (1.0 / 16.0);
}

// The same tent from four bilinear taps half its step off the centre (exact for a step of one
// texel, close for the others): for a pass where every tap counts.
vec3 kw_BloomTent4(sampler2D tex, vec2 uv, vec2 texel)
{
    vec4 d = texel.xyxy * vec4(-0.5, -0.5, 0.5, 0.5) * _SampleScale;
    return 0.25 * (texture(tex, uv + d.xy).rgb + texture(tex, uv + d.zy).rgb + texture(tex, uv + d.xw).rgb + texture(tex, uv + d.zw).rgb);
}

vec3 kw_BloomUpsample(sampler2D tex, vec2 uv, vec2 texel)
{
    return (texture(_BaseTex, uv).rgb + kw_BloomTent(tex, uv, texel)) * 0.5;
}
