#ifdef ARD_SKINNING
uniform mat4 ard_Bones[64];
#endif
// Moves an object-space position and normal by the bone palette (nothing without ARD_SKINNING).
void ard_Skin(inout vec4 position, inout vec3 normal)
{
#ifdef ARD_SKINNING
    mat4 skin = ard_Bones[int(a_BoneIndices.x)] * a_BoneWeights.x + ard_Bones[int(a_BoneIndices.y)] * a_BoneWeights.y
              + ard_Bones[int(a_BoneIndices.z)] * a_BoneWeights.z + ard_Bones[int(a_BoneIndices.w)] * a_BoneWeights.w;
    position = skin * position;
    normal = mat3(skin) * normal;
#endif
}
