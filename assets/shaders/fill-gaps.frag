#version 330

// Fills what a child left uncoloured inside a finished part: every texel of the part's shape with less than full
// paint gets the part's main colour under the paint it holds. Texels outside the shape come out as they went in.
// Straight alpha, as the paint buffer holds it.
in vec2 uv;
out vec4 fragColor;

uniform sampler2D _MainTex;   // the paint buffer, as the pass's source
uniform sampler2D _MaskTex;   // the part's own art: its alpha is the part's shape
uniform vec4 _FillColor;

void main()
{
    vec4 paint = texture(_MainTex, uv);
    if (texture(_MaskTex, uv).a <= 0.0 || paint.a >= 1.0)
    {
        fragColor = paint;
        return;
    }
    fragColor = vec4(paint.rgb * paint.a + _FillColor.rgb * (1.0 - paint.a), 1.0);
}
