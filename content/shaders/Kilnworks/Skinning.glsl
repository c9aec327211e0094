// Vertex stage: an object-space vertex to world space, skinned when ARD_SKINNING is on (the
// shader declares "keywords ARD_SKINNING"; the skinned renderer switches it on).
#include "Ardent/Skinning.glsl"

vec4 kw_WorldPosition(out vec3 worldNormal)
{
    vec4 p = vec4(a_Position, 1.0);
    vec3 n = a_Normal;
    ard_Skin(p, n);
    worldNormal = ard_ObjectToWorldNormal(n);
    return ard_ObjectToWorld * p;
}
