using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The brush settings asset: the paint material it stamps through, its shape, size, turn, colour and strength.
/// Shared by every scene that refers to it, so a colour or eraser choice stays until changed again.
/// </summary>
public class Brush
{
    public Material paintMaterial = null!;

    // Common
    public float brushScale = 1f;
    public float brushRotation;

    // Paint
    public Texture? brushTexture;
    public Color brushColor = Color.White;
    public float brushOpacity = 1f;

    public float BrushScale { get => brushScale; set => brushScale = value; }
    public float BrushRotation { get => brushRotation; set => brushRotation = value; }
    public Texture? BrushTexture { get => brushTexture; set => brushTexture = value; }
    public Color BrushColor { get => brushColor; set => brushColor = value; }
    public float BrushOpacity { get => brushOpacity; set => brushOpacity = value; }

    private const float DegreesToRadians = 0.017453292f;

    /// <summary>How the brush's square maps onto a part's space: shrunk by its size and turned by its rotation.</summary>
    public Matrix4x4 StampTransform => Matrix4x4.CreateScale(1f / brushScale) * Matrix4x4.CreateRotationZ(brushRotation * DegreesToRadians);

    /// <summary>Writes this frame's stamp parameters into the paint material; the strength is the first touch's pressure.</summary>
    public void UpdateBrush(Vector2 spriteBounds, Vector2 brushPosition, Matrix4x4 trs)
    {
        paintMaterial.SetMatrix(PaintParameters.TRSMatrix, trs);
        paintMaterial.SetColor(PaintParameters.BrushColor, brushColor);
        paintMaterial.SetTexture(PaintParameters.BrushTex, brushTexture);
        paintMaterial.SetVector(PaintParameters.SpriteBounds, new Vector4(spriteBounds.X, spriteBounds.Y, 0, 0));
        paintMaterial.SetVector(PaintParameters.BrushPosition, new Vector4(brushPosition.X, brushPosition.Y, 0, 0));
        paintMaterial.SetFloat(PaintParameters.BrushScale, brushScale);
        paintMaterial.SetFloat(PaintParameters.BrushRotation, brushRotation);
        // The engine reads a pointer without pressure as 1, so a mouse never lays invisible stamps.
        brushOpacity = Input.TouchCount > 0 ? Input.GetTouch(0).Pressure : 1f;
        paintMaterial.SetFloat(PaintParameters.BrushOpacity, brushOpacity);
    }

    /// <summary>Whether strokes erase now.</summary>
    public bool IsErasing => paintMaterial.GetFloat(PaintParameters.UseEraser) > 0.5f;

    /// <summary>1 makes strokes erase, 0 makes them paint.</summary>
    public void ToggleEraser(int value) => paintMaterial.SetFloat(PaintParameters.UseEraser, value);
}
