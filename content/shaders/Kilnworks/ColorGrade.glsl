// Fragment helpers of colour grading: a lookup strip (width = height squared, the blue slices side
// by side), saturation, radial blur towards the centre and the vignette.
vec3 kw_LutStrip(sampler2D lut, vec3 c)
{
    vec2 size = vec2(textureSize(lut, 0));
    vec2 texel = 1.0 / size;
    c = clamp(c, 0.0, 1.0) * (size.y - 1.0);
    float b0 = floor(c.b);
    vec2 p = (vec2(c.r + b0 * size.y, c.g) + 0.5) * texel;
    // The next slice: at the top one its weight is zero, so the clamped read past the end is harmless.
    vec3 s0 = texture(lut, p).rgb;
    vec3 s1 = texture(lut, vec2(p.x + size.y * texel.x, p.y)).rgb;
    return mix(s0, s1, c.b - b0);
}

// The fine strip: for a lookup of n levels a side, `slices` blue levels of n x n side by side, so
// that red and green are filtered and blue takes its nearest slice, at most half a slice off (a
// slice is 1/127 of the range for a 16-level lookup). p = (n - 1, slices - 1, 1 / width, 1 / height).
vec3 kw_LutFine(sampler2D lut, vec3 c, vec4 p)
{
    c = clamp(c, 0.0, 1.0) * p.xxy;
    float k = floor(c.b + 0.5);
    return texture(lut, vec2((c.r + 0.5 + k * (p.x + 1.0)) * p.z, (c.g + 0.5) * p.w)).rgb;
}

// The colour whose lookup a texel of the fine strip holds.
vec3 kw_LutFineColor(vec2 uv, vec4 p)
{
    vec2 t = floor(uv / p.zw);
    float k = floor(t.x / (p.x + 1.0));
    return vec3((t.x - k * (p.x + 1.0)) / p.x, t.y / p.x, k / p.y);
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
