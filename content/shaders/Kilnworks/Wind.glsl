// Vertex stage: how far the wind moves a point of grass or leaves. "_Wind" is (direction, gust)
// from the wind component; under GRASS_WIND the noise texture "_GrassNoiseTex" scrolls with
// "_GrassNoise" = (speed, 1 / tiling, strength, intensity) and adds a travelling ripple.
uniform vec4 _Wind;
uniform sampler2D _GrassNoiseTex;
uniform vec4 _GrassNoise;

// bend: 0 at the root, 1 at the tip.
vec3 kw_WindOffset(vec3 worldPos, float bend)
{
    // A per-place phase so that a field does not sway as one sheet.
    float phase = sin(dot(worldPos.xz, vec2(0.7, 0.9)) + ard_Time.y * 1.7);
    float gust = _Wind.w + 0.25 * _Wind.w * phase;
#ifdef GRASS_WIND
    vec2 uv = worldPos.xz * _GrassNoise.y + _Wind.xz * ard_Time.y * _GrassNoise.x;
    gust += (textureLod(_GrassNoiseTex, uv, 0.0).r - 0.5) * _GrassNoise.z * _GrassNoise.w;
#endif
    vec3 dir = length(_Wind.xyz) > 0.0 ? normalize(_Wind.xyz) : vec3(0.0, 0.0, 1.0);
    return dir * gust * bend * bend;
}
