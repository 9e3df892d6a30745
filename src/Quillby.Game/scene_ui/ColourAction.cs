using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Colouring without steering. While the choose key or button is held on this control, a guided finger rubs the active
/// part along its control points, the unmarked ones in turn, and lifts once all are marked, so the part is checked as
/// after a child's stroke. Where the part can be coloured the gamepad's stick moves the guided finger freely instead
/// of the focus, for a child who can steer but not hold a mouse. The finger goes through the painting driver's own
/// pointer path, so progress, the colouring sound and the recording see a finger.
/// </summary>
public sealed class ColourAction : Component
{
    /// <summary>How fast the rubbing finger travels, in world units a second.</summary>
    public float rubSpeed = 7f;

    /// <summary>How fast the stick moves the finger at full push, in screen heights a second.</summary>
    public float stickSpeed = 0.7f;

    /// <summary>Pushes smaller than this leave the finger up.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>How much bigger the brush is while the stick steers it, for a hand less sure than a finger.</summary>
    public float stickBrushScale = 2f;

    private float? brushBefore;

    private SpritePaint? painter;
    private Paintable? part;
    private int target;
    private Vector3 at;
    private Vector2? stickAt;

    /// <summary>Whether the part is being rubbed for the child this frame.</summary>
    public bool IsColouring { get; private set; }

    protected override void OnFrame()
    {
        IsColouring = false;
        painter = painter.IsPresent() ? painter : Scenes.FindFirst<SpritePaint>();
        var focus = FocusNavigator.Current;
        var active = painter is { isPainting: true } p && p.ActivePaintable.IsPresent() && !p.ActivePaintable.IsPaintingDone ? p.ActivePaintable : null;
        focus.StickMovesFocus = active is null;
        if (active is null || Camera.Main is not { } camera)
        {
            part = null;
            stickAt = null;
            RestoreBrush();
            return;
        }
        if (focus.Holding && focus.Focused == SceneObject) Rub(active, camera);
        else part = null;
        Steer(active, camera);
    }

    protected override void OnDisabled()
    {
        FocusNavigator.Current.StickMovesFocus = true;
        RestoreBrush();
    }

    private void RestoreBrush()
    {
        if (brushBefore is { } scale && painter?.Brush is { } brush) brush.BrushScale = scale;
        brushBefore = null;
    }

    private void Rub(Paintable active, Camera camera)
    {
        var points = active.borderPoints;
        if (part != active)
        {
            part = active;
            target = NextUnmarked(points, 0);
            if (target < 0) return;
            at = points[target].point;
        }
        if (target < 0 || points[target].HasBeenPainted) target = NextUnmarked(points, target + 1);
        // Every point marked: the finger stays up, and the part is checked as after a lifted finger.
        if (target < 0) return;
        var goal = points[target].point with { Z = at.Z };
        var step = rubSpeed * Time.DeltaTime;
        at = Vector3.Distance(at, goal) <= step ? goal : at + Vector3.Normalize(goal - at) * step;
        var screen = camera.WorldToScreen(at);
        Input.Guide(new Vector2(screen.X, screen.Y));
        IsColouring = true;
    }

    private void Steer(Paintable active, Camera camera)
    {
        var stick = Input.Stick;
        if (stick.Length() < StickDeadZone || IsColouring)
        {
            // The finger rests where it is between pushes, so the next push goes on from there; the brush is the
            // crayon's own again once the finger guided a frame ago has lifted.
            if (!(Input.PointerGuided && Input.PointerHeld)) RestoreBrush();
            return;
        }
        if (brushBefore is null && painter?.Brush is { } brush)
        {
            brushBefore = brush.BrushScale;
            brush.BrushScale *= stickBrushScale;
        }
        if (stickAt is not { } from)
        {
            var centre = camera.WorldToScreen(active.PaintableRenderer.Transform.Position);
            from = new Vector2(centre.X, centre.Y);
        }
        var moved = from + Vector2.Clamp(stick, -Vector2.One, Vector2.One) * stickSpeed * Screen.Height * Time.DeltaTime;
        stickAt = Vector2.Clamp(moved, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        Input.Guide(stickAt.Value);
        IsColouring = true;
    }

    /// <summary>The first unmarked point from <paramref name="start"/> on, round the outline; -1 when all are marked.</summary>
    private static int NextUnmarked(List<BorderPoint> points, int start)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var index = (start + i) % points.Count;
            if (!points[index].HasBeenPainted) return index;
        }
        return -1;
    }
}
