#version 330

// The sprite material of paintable parts: the sprite, its paint over it kept inside the sprite's own shape,
// and the outline over both, each layer weighted by its opacity. Straight alpha.
in vec2 uv;
out vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _OverlayTex;
uniform sampler2D _BorderTex;
uniform float _BaseOpacity;
uniform float _OverlayOpacity;
uniform float _BorderOpacity;
uniform vec4 _Tint;

vec4 over(vec4 top, vec4 under)
{
    float a = top.a + under.a * (1.0 - top.a);
    vec3 rgb = a > 0.0 ? (top.rgb * top.a + under.rgb * under.a * (1.0 - top.a)) / a : vec3(0.0);
    return vec4(rgb, a);
}

void main()
{
    vec4 base = texture(_MainTex, uv);
    vec4 paint = texture(_OverlayTex, uv);
    vec4 border = texture(_BorderTex, uv);

    vec4 c = vec4(base.rgb, base.a * clamp(_BaseOpacity, 0.0, 1.0));
    c = over(vec4(paint.rgb, paint.a * base.a * clamp(_OverlayOpacity, 0.0, 1.0)), c);
    c = over(vec4(border.rgb, border.a * clamp(_BorderOpacity, 0.0, 1.0)), c);
    fragColor = c * _Tint;
}
