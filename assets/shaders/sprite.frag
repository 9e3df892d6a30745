#version 330

// The plain sprite material: the texture tinted by the renderer's colour.
in vec2 uv;
out vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _Tint;

void main()
{
    fragColor = texture(_MainTex, uv) * _Tint;
}
