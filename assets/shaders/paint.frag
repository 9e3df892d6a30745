#version 330

// The paint material: one pass over a paint buffer that lays one brush stamp into it.
// Texels outside the stamp come out exactly as they went in (the pass may be limited to the stamp's rectangle).
// Colours are straight, not premultiplied, alpha; a texel that holds no paint is (0, 0, 0, 0).
in vec2 uv;
out vec4 fragColor;

uniform sampler2D _MainTex;      // the buffer, as the pass's source
uniform sampler2D _BufferTex;    // the same buffer, as the part binds it
uniform sampler2D _BrushTex;     // the brush's shape: its alpha is the stamp's mask
uniform vec4 _BrushColor;
uniform float _BrushOpacity;     // the touch's pressure
uniform vec4 _BrushPosition;     // (x, y): the touch in the sprite's own space, world units from its pivot
uniform vec4 _SpriteBounds;      // (min x, max x) of the sprite: the range that maps onto 0..1 on both axes
uniform float _BrushScale;       // the size also arrives through _TRSMatrix, which is what is used
uniform float _BrushRotation;    // likewise the turn
uniform mat4 _TRSMatrix;         // turns and sizes offsets from the stamp's centre into brush texture space
uniform float _UseEraser;

void main()
{
    vec4 buffer = texture(_MainTex, uv);
    float span = _SpriteBounds.y - _SpriteBounds.x;
    vec2 here = _SpriteBounds.xx + uv * span;
    vec2 brushUv = (_TRSMatrix * vec4(here - _BrushPosition.xy, 0.0, 0.0)).xy + 0.5;
    if (span <= 0.0 || any(lessThan(brushUv, vec2(0.0))) || any(greaterThan(brushUv, vec2(1.0))))
    {
        fragColor = buffer;
        return;
    }

    float strength = clamp(_BrushOpacity, 0.0, 1.0) * texture(_BrushTex, brushUv).a;
    if (_UseEraser > 0.5)
    {
        // Only the amount of paint goes down; below what 8 bits can hold the texel is empty again.
        float a = buffer.a * (1.0 - strength);
        fragColor = a < 0.5 / 255.0 ? vec4(0.0) : vec4(buffer.rgb, a);
        return;
    }

    float s = strength * _BrushColor.a;
    float a = s + buffer.a * (1.0 - s);
    vec3 rgb = a > 0.0 ? (_BrushColor.rgb * s + buffer.rgb * buffer.a * (1.0 - s)) / a : vec3(0.0);
    fragColor = a < 0.5 / 255.0 ? vec4(0.0) : vec4(rgb, a);
}
