// Fragment helpers of colour grading: a lookup strip (width = height squared, the blue slices side
// by side), saturation, radial blur towards the centre and the vignette.
vec3 kw_LutStrip(sampler2D lut, vec3 c)
{
    vec2 size = vec2(textureSize(lut, 0));
    float n = size.y;
    c = clamp(c, 0.0, 1.0);
    float b = c.b * (n - 1.0);
    float b0 = floor(b);
    float b1 = min(b0 + 1.0, n - 1.0);
    vec2 p = vec2((c.r * (n - 1.0) + 0.5) / size.x, (c.g * (n - 1.0) + 0.5) / n);
    vec3 s0 = texture(lut, p + vec2(b0 * n / size.x, 0.0)).rgb;
    vec3 s1 = texture(lut, p + vec2(b1 * n / size.x, 0.0)).rgb;
    return mix(s0, s1, b - b0);
}

vec3 kw_Saturate(vec3 c, float amount)
{
    float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
    return max(mix(vec3(l), c, amount), 0.0);
}

// width: how far along the line to the centre the samples reach; range: how fast the blur grows off the centre.
vec3 kw_RadialBlur(sampler2D tex, vec2 uv, float width, float range)
{
    vec2 d = uv - 0.5;
    float amount = clamp(length(d) * range, 0.0, 1.0) * width;
    vec3 sum = vec3(0.0);
    for (int i = 0; i < 10; i++)
        sum += texture(tex, uv - d * amount * (float(i) / 9.0) * 0.5).rgb;
    return sum / 10.0;
}

// How much of the blurred image shows: none at the very centre, all once the blur has begun to
// grow (the blurred image already holds the right amount for its place).
float kw_RadialWeight(vec2 uv, float range) { return clamp(length(uv - 0.5) * range * 4.0, 0.0, 1.0); }

float kw_Vignette(vec2 uv, float intensity)
{
    vec2 d = (uv - 0.5) * 2.0;
    return clamp(1.0 - dot(d, d) * intensity * 0.5, 0.0, 1.0);
}
