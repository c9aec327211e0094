uniform vec4 _MainLightDir;
uniform vec4 _MainLightColor;
vec3 ard_MainLightDirection()
{
    return length(_MainLightDir.xyz) > 0.0 ? normalize(_MainLightDir.xyz) : normalize(vec3(0.577, 0.577, -0.577));
}
vec3 ard_MainLightColor()
{
    return _MainLightColor.a > 0.0 ? _MainLightColor.rgb : vec3(1.0);
}
// Ambient plus diffuse light for a world-space normal.
vec3 ard_Diffuse(vec3 normal)
{
    return ard_AmbientColor.rgb + ard_MainLightColor() * max(dot(normalize(normal), ard_MainLightDirection()), 0.0);
}
