// The lit shaders' fragment stage; a face seen from behind (double-sided materials) is lit from
// the side seen.
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_normal;
in vec3 v_view;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform vec4 _Color;
#include "Ardent/Lighting.glsl"
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
    vec3 lighting = ard_Diffuse(gl_FrontFacing ? v_normal : -v_normal);
#ifdef LIGHTMAP_ON
    lighting = texture(ard_Lightmap, v_uv1).rgb;
#endif
    vec3 c = albedo.rgb * lighting;
    ard_FragColor = vec4(ard_ApplyFog(c, length(v_view)), albedo.a);
}
