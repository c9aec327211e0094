// Both stages of the combined grass: many painted quads merged into one mesh in world space,
// each vertex with its colour, its grass texture coordinate (first set) and its place in the
// baked lightmap (second set), so the lightmap is read from "_LightMap" and not per renderer.
#ifdef ARD_VERTEX
out vec2 v_uv;
out vec2 v_lightmapUV;
out vec4 v_color;
out vec3 v_world;
uniform vec4 _MainTex_ST;
void kw_GrassVertex()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_lightmapUV = a_UV1;
    v_color = a_Color;
    v_world = world.xyz;
}
#else
in vec2 v_uv;
in vec2 v_lightmapUV;
in vec4 v_color;
in vec3 v_world;
uniform sampler2D _MainTex;
uniform sampler2D _LightMap;
uniform vec4 _IllumColor;
vec4 kw_GrassColor()
{
    vec4 c = texture(_MainTex, v_uv) * v_color;
    c.rgb *= texture(_LightMap, v_lightmapUV).rgb * _IllumColor.rgb;
    return c;
}
#endif
