// Both stages of the scene's lit surfaces: texture and colour, lighting by shader quality or the
// baked lightmap, the under-water caustics and the fog. The opaque scene shader and its
// transparent variant (for faded occluders) are this snippet with different render states.
#ifdef ARD_VERTEX
#include "Kilnworks/Skinning.glsl"
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_normal;
out vec3 v_world;
uniform vec4 _MainTex_ST;
void kw_SurfaceVertex()
{
    vec4 world = kw_WorldPosition(v_normal);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_world = world.xyz;
}
#else
#include "Kilnworks/Lighting.glsl"
#include "Kilnworks/Fog.glsl"
#include "Kilnworks/UnderWater.glsl"
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_normal;
in vec3 v_world;
uniform sampler2D _MainTex;
uniform vec4 _Color;
vec4 kw_SurfaceColor(vec4 albedo)
{
    vec3 toCamera = ard_CameraPosition.xyz - v_world;
#ifdef LIGHTMAP_ON
    vec3 c = albedo.rgb * texture(ard_Lightmap, v_uv1).rgb;
#else
    vec3 c = kw_Lighting(albedo.rgb, v_normal, toCamera);
#endif
    c = kw_ApplyUnderWater(c, v_world);
    return vec4(kw_ApplyFog(c, length(toCamera), v_world), albedo.a);
}
#endif
