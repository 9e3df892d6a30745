using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The painting driver on the picture's root: sets up every paintable part below it, turns the held pointer into brush
/// stamps in the active part's buffer, marks the control points the finger passes, and checks the active part's
/// progress two seconds after each release. A finger that moves far in one frame is followed by stamps along its path,
/// so a quick scribble leaves an unbroken line rather than a dotted one; only a release ends a stroke.
/// </summary>
public class SpritePaint : Component
{
    /// <summary>Stamps along a fast stroke lie at most this share of the brush's width apart.</summary>
    public const float StampSpacing = 0.25f;

    /// <summary>Bounds the work of one frame whatever the brush's size; a move of up to this many brush widths stays unbroken.</summary>
    private const int MaxStampsPerFrame = 64;

    public Brush? brush;
    public Material spriteMaterial = null!;
    public Material paintMaterial = null!;

    private Camera? mainCamera;
    private Vector2 spriteSize;
    private Vector3 worldPoint;
    private Vector3 brushPosition;
    private Matrix4x4 trs;
    private bool inStroke;
    private Vector3 lastWorldPoint;
    private bool pressedOnInterface;
    private bool strokeRecorded;
    private int lastRecordedPart = -1;

    public Paintable? ActivePaintable { get; set; }
    public List<Paintable> Paintables { get; private set; } = [];
    public bool isPainting;

    /// <summary>Whether the finger laid paint on the active part in this frame (for the colouring sound).</summary>
    public bool IsRubbing { get; private set; }

    /// <summary>The strokes on the active part that can be taken back.</summary>
    public PaintHistory History { get; } = new();

    /// <summary>Whether a stroke on the active part can be taken back now: only while that part can be coloured.</summary>
    public bool CanUndo => isPainting && ActivePaintable.IsPresent() && !ActivePaintable.IsPaintingDone && History.CanUndo(ActivePaintable);

    /// <summary>Every stamp so far, for replaying the colouring later.</summary>
    public PaintRecording Recording { get; private set; } = new();

    /// <summary>Goes on recording after an earlier session's stamps, whose paint is already in the parts.</summary>
    public void ContinueRecording(PaintRecording earlier) => Recording = earlier;

    public void Undo()
    {
        if (CanUndo && History.Undo(ActivePaintable)) Recording.RemoveLastStroke();
    }

    /// <summary>Fills the gaps of a finished part (fill-gaps shader); one for every part, like the paint material.</summary>
    public Material FillMaterial { get; } = new("fill-gaps");

    /// <summary>The colour laid in most stamps on <paramref name="part"/> (erasing ones aside), or null when it holds none.</summary>
    public Color? MostUsedColour(Paintable part)
    {
        var index = Paintables.IndexOf(part);
        var counts = new Dictionary<uint, int>();
        (uint Key, int Count) best = (0, 0);
        foreach (var s in Recording.Stamps)
        {
            if (s.Part != index || s.Eraser || s.Fill) continue;
            var key = Pack(s.Color);
            var count = counts[key] = counts.GetValueOrDefault(key) + 1;
            if (count > best.Count) best = (key, count);
        }
        return best.Count == 0 ? null : Unpack(best.Key);
    }

    // Colours that look the same count as one: the rainbow's blend changes by fractions of a step.
    private static uint Pack(Color c) => (uint)Byte(c.R) << 16 | (uint)Byte(c.G) << 8 | Byte(c.B);

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255);

    private static Color Unpack(uint key) => new((key >> 16 & 0xFF) / 255f, (key >> 8 & 0xFF) / 255f, (key & 0xFF) / 255f);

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
        IsRubbing = false;
        var part = ActivePaintable;
        if (brush is null || !part.IsPresent() || !isPainting) return;

        // A press on a button or a panel is meant for it, not for the picture beneath.
        if (Input.PointerPressed)
        {
            History.EndStroke();
            inStroke = false;
            strokeRecorded = false;
            pressedOnInterface = InterfaceTree.HitTest(Input.PointerPosition) is not null;
        }
        if (Input.PointerHeld && !pressedOnInterface)
        {
            part.IsEditing = true;
            var pointer = Input.PointerPosition;
            worldPoint = mainCamera!.ScreenToWorld(new Vector3(pointer, 0));
            var from = inStroke ? lastWorldPoint : worldPoint;
            var stamps = StampsBetween(part, from, worldPoint);
            var previous = from;
            for (var i = 1; i <= stamps; i++)
            {
                var next = i == stamps ? worldPoint : Vector3.Lerp(from, worldPoint, i / (float)stamps);
                Stamp(part, previous, next);
                previous = next;
            }
            inStroke = true;
            lastWorldPoint = worldPoint;
        }
        else if (!Input.PointerHeld)
        {
            inStroke = false;
            strokeRecorded = false;
            History.EndStroke();
            if (Input.PointerReleased)
            {
                part.IsEditing = false;
                StartRoutine(CheckProgress());
            }
        }
    }

    /// <summary>One stamp for a still or slow finger; enough to keep the gaps under the spacing for a fast one.</summary>
    private int StampsBetween(Paintable part, Vector3 from, Vector3 to)
    {
        var local = part.PaintableRenderer.Transform;
        var distance = Vector3.Distance(local.InverseTransformPoint(from), local.InverseTransformPoint(to));
        var spacing = StampSpacing * brush!.BrushScale;
        if (!(spacing > 0) || !(distance > spacing)) return 1;
        return (int)Math.Min(MathF.Ceiling(distance / spacing), MaxStampsPerFrame);
    }

    /// <summary>Writes the brush for a stamp at <paramref name="at"/> and, inside the part, lays it and marks the path's control points.</summary>
    private void Stamp(Paintable part, Vector3 from, Vector3 at)
    {
        brushPosition = part.PaintableRenderer.Transform.InverseTransformPoint(at);
        trs = brush!.StampTransform;
        spriteSize = part.SpriteRange;
        brush.UpdateBrush(spriteSize, new Vector2(brushPosition.X, brushPosition.Y), trs);
        if (IsBrushWithinBounds(brushPosition) && !part.IsPaintingDone)
        {
            var region = PaintStamp.Region(paintMaterial, part.texWidth, part.texHeight);
            History.BeforeStamp(part, region);
            part.UpdateSprite();
            if (brush.IsErasing) part.EraseBorderPoints(from, at);
            else part.UpdateBorderPoints(from, at);
            IsRubbing = true;
            // A stamp that changes no texel is no stroke to take back or to replay.
            if (!region.IsEmpty) Record(part);
        }
    }

    private void Record(Paintable part)
    {
        var index = Paintables.IndexOf(part);
        var startsStroke = !strokeRecorded || index != lastRecordedPart;
        (strokeRecorded, lastRecordedPart) = (true, index);
        Recording.Add(new PaintRecording.Stamp(index, new Vector2(brushPosition.X, brushPosition.Y), brush!.BrushColor, brush.BrushScale,
            brush.BrushRotation, brush.BrushOpacity, brush.IsErasing, Time.TimeSinceStart), startsStroke);
    }

    /// <summary>Records the fill of a finished part's gaps, a stroke of its own, so a replay fills them too.</summary>
    internal void RecordFill(Paintable part, Color colour)
    {
        Recording.Add(new PaintRecording.Stamp(Paintables.IndexOf(part), Vector2.Zero, colour, 1, 0, 1, false, Time.TimeSinceStart, Fill: true), startsStroke: true);
        strokeRecorded = false;
    }

    protected override void OnDestroyed() => History.Clear();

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
