// Heat haze over a quad: the shared scene copy ("_SceneTex", asked for by HeatDistortion while
// the quad is visible) read through a moving wobble that fades towards the quad's edges.
shader "Kilnworks/FX/Heat Distortion"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _Strength float 0.02
    _Tint color (1, 0.92, 0.85, 1)
}
pass "Haze" {
    // The image's own alpha stays: what is under the overlay is opaque.
    blend SrcAlpha OneMinusSrcAlpha, Zero One
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
out vec4 v_clip;
void main()
{
    v_clip = ard_MatrixVP * (ard_ObjectToWorld * vec4(a_Position, 1.0));
    gl_Position = v_clip;
    v_uv = a_UV0;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec4 v_clip;
uniform sampler2D _SceneTex;
uniform float _Strength;
uniform vec4 _Tint;
void main()
{
    vec2 screen = v_clip.xy / v_clip.w * 0.5 + 0.5;
    vec2 e = min(v_uv, 1.0 - v_uv) * 2.0;
    float edge = clamp(min(e.x, e.y) * 3.0, 0.0, 1.0);
    float t = ard_Time.y;
    vec2 wobble = vec2(sin(v_uv.y * 38.0 + t * 7.0), cos(v_uv.x * 31.0 + t * 5.0) + sin(v_uv.y * 17.0 - t * 3.0));
    vec3 c = texture(_SceneTex, clamp(screen + wobble * _Strength * edge, 0.001, 0.999)).rgb;
    ard_FragColor = vec4(c * _Tint.rgb, edge);
}
>>>
}
