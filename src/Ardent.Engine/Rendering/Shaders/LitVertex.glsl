// The lit shaders' vertex stage: skinned position and normal, both UV sets, view position and
// the vertex colour (meshes without colours upload white).
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_normal;
out vec3 v_view;
out vec4 v_color;
uniform vec4 _MainTex_ST;
#include "Ardent/Skinning.glsl"
void main()
{
    vec4 p = vec4(a_Position, 1.0);
    vec3 n = a_Normal;
    ard_Skin(p, n);
    vec4 world = ard_ObjectToWorld * p;
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_normal = ard_ObjectToWorldNormal(n);
    v_view = (ard_MatrixV * world).xyz;
    v_color = a_Color;
}
