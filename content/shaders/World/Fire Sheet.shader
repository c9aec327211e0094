// A flame card: one tile of a flip-book sheet (the texture-sheet animator moves _MainTex_ST), unlit
// and added to what is behind it. The card turns to face the camera about its base (so it never
// shows edge-on, from above neither), and its alpha fades out towards the card's edges, so
// neither the tile's borders nor the place where it meets the ground draw a line.
shader "World/Fire Sheet"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
pass "Main" {
    blend SrcAlpha One
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
out vec2 v_card;
out vec3 v_view;
uniform vec4 _MainTex_ST;
void main()
{
    // The card's corners in its own plane, scaled as the object is, laid out in view space.
    vec3 base = (ard_MatrixV * ard_ObjectToWorld * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
    float sx = length(ard_ObjectToWorld[0].xyz), sy = length(ard_ObjectToWorld[1].xyz);
    vec3 view = base + vec3(a_Position.x * sx, a_Position.y * sy, 0.0);
    gl_Position = ard_MatrixP * vec4(view, 1.0);
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_card = a_UV0;
    v_view = view;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec2 v_card;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 c = texture(_MainTex, v_uv) * _Color;
    // Soft edges: nothing at the card's border, full strength a little inside it.
    float side = smoothstep(0.0, 0.15, v_card.x) * smoothstep(0.0, 0.15, 1.0 - v_card.x);
    float ends = smoothstep(0.0, 0.12, v_card.y) * smoothstep(0.0, 0.18, 1.0 - v_card.y);
    ard_FragColor = vec4(c.rgb * 1.1, c.a * side * ends);
}
>>>
}
