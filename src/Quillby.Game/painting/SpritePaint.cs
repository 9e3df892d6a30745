using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The painting driver on the picture's root: sets up every paintable part below it, turns the held pointer into brush
/// stamps in the active part's buffer, marks the control points the finger passes, and checks the active part's
/// progress two seconds after each release.
/// </summary>
public class SpritePaint : Component
{
    private const float DegreesToRadians = 0.017453292f;

    public Brush? brush;
    public Material spriteMaterial = null!;
    public Material paintMaterial = null!;

    private Camera? mainCamera;
    private Vector2 spriteSize;
    private Vector3 worldPoint;
    private Vector3 brushPosition;
    private Matrix4x4 trs;

    public Paintable? ActivePaintable { get; set; }
    public List<Paintable> Paintables { get; private set; } = [];
    public bool isPainting;

    public Brush? Brush => brush;
    public Material SpriteMaterial => spriteMaterial;
    public Material PaintMaterial => paintMaterial;

    protected override void OnCreated()
    {
        mainCamera = Camera.Main;
        // A part that cannot be set up stays out, so a step naming it runs as a step without a part.
        Paintables = [.. SceneObject.GetComponentsInChildren<Paintable>(includeInactive: false).Where(p => p.Setup(this))];
    }

    protected override void OnFrame()
    {
        var part = ActivePaintable;
        if (brush is null || !part.IsPresent() || !isPainting) return;

        if (Input.PointerHeld)
        {
            part.IsEditing = true;
            worldPoint = mainCamera!.ScreenToWorld(new Vector3(Input.PointerPosition, 0));
            brushPosition = part.PaintableRenderer.Transform.InverseTransformPoint(worldPoint);
            trs = Matrix4x4.CreateScale(1f / brush.BrushScale) * Matrix4x4.CreateRotationZ(brush.BrushRotation * DegreesToRadians);
            var bounds = part.PaintableSprite.Bounds;
            spriteSize = new Vector2(bounds.Min.X, bounds.Max.X);
            brush.UpdateBrush(spriteSize, new Vector2(brushPosition.X, brushPosition.Y), trs);
            if (IsBrushWithinBounds(brushPosition) && !part.IsPaintingDone)
            {
                part.UpdateSprite();
                part.UpdateBorderPoints(worldPoint);
            }
        }
        else if (Input.PointerReleased)
        {
            part.IsEditing = false;
            StartRoutine(CheckProgress());
        }
    }

    /// <summary>Strictly inside the sprite's x range, on both axes.</summary>
    private bool IsBrushWithinBounds(Vector3 brushPosition) =>
        brushPosition.X > spriteSize.X && brushPosition.Y < spriteSize.Y &&
        brushPosition.Y > spriteSize.X && brushPosition.X < spriteSize.Y;

    private IEnumerator<Wait> CheckProgress()
    {
        yield return Wait.Seconds(2f);
        if (ActivePaintable.IsPresent()) ActivePaintable.CheckProgress();
    }
}
