// Both stages of a full-screen pass drawn with FullScreen.Blit: the one triangle covers clip
// space, so the texture coordinate is the position mapped to 0..1. "_MainTex" is the pass's input.
#ifdef ARD_VERTEX
out vec2 v_uv;
void kw_FullScreenVertex()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_uv = a_Position.xy * 0.5 + 0.5;
}
#else
in vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
float kw_Luminance(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }
#endif
