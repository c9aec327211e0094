// The projected shadow's material: multiplies the ground under the projector towards
// "_ShadowCol" where the shadow image "_ShadowTex" has coverage, fading out with distance along
// the projector so that the shadow does not reach far below the caster.
shader "Kilnworks/Shadow/Projector"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _ShadowTex texture black
    _ShadowCol color (0.5, 0.5, 0.5, 1)
}
pass "Main" {
    blend DstColor Zero
    zwrite off
    ztest lequal
    offset -1 -1
    vertex <<<
out vec4 v_proj;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_proj = ard_Projector * vec4(a_Position, 1.0);
}
>>>
    fragment <<<
in vec4 v_proj;
uniform sampler2D _ShadowTex;
uniform vec4 _ShadowCol;
void main()
{
    vec3 ndc = v_proj.xyz / v_proj.w;
    if (v_proj.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0))))
    {
        ard_FragColor = vec4(1.0);
        return;
    }
    vec2 uv = ndc.xy * 0.5 + 0.5;
    // A small box filter softens the edge of the low-resolution image.
    vec2 px = 1.0 / vec2(textureSize(_ShadowTex, 0));
    float cover = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            cover += texture(_ShadowTex, uv + vec2(x, y) * px * 1.5).r;
    cover /= 9.0;
    float fade = 1.0 - smoothstep(0.6, 1.0, ndc.z * 0.5 + 0.5);
    ard_FragColor = vec4(mix(vec3(1.0), _ShadowCol.rgb, cover * fade), 1.0);
}
>>>
}
