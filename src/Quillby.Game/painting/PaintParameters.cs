/// <summary>The parameter names of the painting shaders, as their sources declare them.</summary>
public static class PaintParameters
{
    // painted-sprite: a part drawn as its art, its paint buffer and its outline, each faded on its own.
    public const string OverlayTex = "_OverlayTex";
    public const string BorderTex = "_BorderTex";
    public const string BaseOpacity = "_BaseOpacity";
    public const string OverlayOpacity = "_OverlayOpacity";
    public const string BorderOpacity = "_BorderOpacity";

    // paint: one brush stamp into a part's paint buffer.
    public const string BufferTex = "_BufferTex";
    public const string BrushTex = "_BrushTex";
    public const string BrushColor = "_BrushColor";
    public const string BrushOpacity = "_BrushOpacity";
    public const string BrushPosition = "_BrushPosition";
    public const string SpriteBounds = "_SpriteBounds";
    public const string BrushScale = "_BrushScale";
    public const string BrushRotation = "_BrushRotation";
    public const string TRSMatrix = "_TRSMatrix";
    public const string UseEraser = "_UseEraser";

    // fill-gaps: a finished part's gaps filled inside its shape.
    public const string MaskTex = "_MaskTex";
    public const string FillColor = "_FillColor";
}
