// Fragment stage: the scene's linear fog (keyword FOG_LINEAR, set by the engine from the scene's
// fog settings) and the height fog (keyword FOG_HEIGHT, owned by the height-fog component, with
// _FogHeight = (start height, 1 / range, density, noise)).
uniform vec4 _FogHeight;

vec3 kw_ApplyFog(vec3 color, float viewDistance, vec3 worldPos)
{
    color = ard_ApplyFog(color, viewDistance);
#ifdef FOG_HEIGHT
    float below = clamp((_FogHeight.x - worldPos.y) * _FogHeight.y, 0.0, 1.0);
    color = mix(color, ard_FogColor.rgb, below * clamp(_FogHeight.z, 0.0, 1.0));
#endif
    return color;
}
