using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Chooses where the kitten's toys rest once she has played with them: on the ground beside her, inside the part of
/// the view that the objects panel, the banner and the window's insets leave uncovered, clear of her, of the
/// picture's objects, of the step buttons and of each other. When the story's framing has no room for every toy, the framing after the
/// story widens until it has. The choice is made again whenever the window changes shape, and resting toys move to
/// their new spots.
/// </summary>
public sealed class ToyRestSpots : Component
{
    public LoadedPicture? picture;

    /// <summary>World units kept between a toy and anything beside it, and the edge of the uncovered view.</summary>
    public float gap = 0.25f;

    /// <summary>How far, as a share of the story's framing, the framing after the story may widen for the toys.</summary>
    public float widest = 2.5f;

    public const float WidenStep = 1.02f;

    private PlayerFlow? flow;
    private readonly List<(ToyRest Holder, GroundToy Toy)> toys = [];
    private readonly List<(Vector2 Min, Vector2 Max)> standing = [];
    private float storyZoom;
    private float zoom;
    private bool storyOver;
    private (Rect Frame, float FitAspect, Rect? Buttons)? planned;
    private RectTransform? stepButtons;
    private RoutineHandle? widening;

    protected override void OnEnabled() => PlayerFlow.OnFlowComplete += OnStoryOver;

    protected override void OnDisabled() => PlayerFlow.OnFlowComplete -= OnStoryOver;

    private void OnStoryOver()
    {
        storyOver = true;
        Widen(storyEnded: true);
    }

    protected override void OnFrame()
    {
        if (flow is null && !TrySetUp()) return;
        if (Camera.Main is not { } camera || toys.Count == 0) return;
        var frame = camera.Frame is { Width: >= 1, Height: >= 1 } f ? f : new Rect(0, 0, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        Rect? buttons = stepButtons is not null && Canvas.Of(stepButtons.SceneObject) is { } canvas ? canvas.ScreenRectOf(stepButtons) : null;
        // Only the shape counts: a glide of the camera's size must not make the toys' choice again every frame.
        if (planned == (frame, camera.FitAspect, buttons)) return;
        planned = (frame, camera.FitAspect, buttons);
        Plan(frame, camera.FitAspect, buttons);
        if (storyOver) Widen(storyEnded: false);
    }

    private bool TrySetUp()
    {
        if (picture is null || PlayerFlow.Instance is not { } found) return false;
        flow = found;
        storyZoom = zoom = found.cameraZoom;
        stepButtons = Scenes.FindFirst<PanelDock>()?.stepButtons;
        standing.Add(DrawnBounds(picture, picture.Data.Sprites));
        foreach (var o in picture.Data.DefaultObjects) standing.Add(DrawnBounds(picture, [o]));
        for (var i = 0; i < picture.Data.Accessories.Count; i++)
        {
            var accessory = picture.Data.Accessories[i];
            if (picture.Toys.ElementAtOrDefault(i) is not { } toy || found.Transform.Find(accessory.Name)?.SceneObject.GetComponent<ToyRest>() is not { } rest)
                continue;
            var (min, max) = DrawnBounds(toy, toy.Data.Sprites.Concat<PictureSprite>(toy.Data.Parts));
            if (min.X > max.X) continue;
            toys.Add((rest, new GroundToy(accessory.RestingPosition, min, max)));
        }
        return true;
    }

    /// <summary>
    /// The least widening at which every toy finds a spot. The camera rests on the kitten once she has played, and on
    /// the story's own framing before that, so a spot must be uncovered in both.
    /// </summary>
    private void Plan(Rect frame, float fitAspect, Rect? buttons)
    {
        var centres = new[] { Vector2.Zero, new Vector2(flow!.cameraPosition.X, flow.cameraPosition.Y) };
        var wanted = toys.Select(t => t.Toy).ToList();
        // Pixels per unit times the size: the camera fits the frame's height, or its width where it is narrower than fitAspect.
        var scale = frame.Width / frame.Height >= fitAspect ? frame.Height / 2 : frame.Width / (2 * fitAspect);
        var blocked = new List<(Vector2 Min, Vector2 Max)>();
        for (var size = storyZoom; size <= storyZoom * widest; size *= WidenStep)
        {
            var ppu = scale / size;
            var half = new Vector2(frame.Width, frame.Height) / (2 * ppu);
            var low = Vector2.Max(centres[0], centres[1]) - half;
            var high = Vector2.Min(centres[0], centres[1]) + half;
            blocked.Clear();
            blocked.AddRange(standing);
            // The step buttons stand over the view, often over the ground: a toy behind them is as hidden as one under the panel.
            if (buttons is { } b)
                foreach (var c in centres)
                    blocked.Add((c + (new Vector2(b.X, b.Y) - frame.Center) / ppu, c + (new Vector2(b.XMax, b.YMax) - frame.Center) / ppu));
            if (ToyGround.Place(wanted, Rect.FromMinMax(low, high), blocked, gap) is not { } spots) continue;
            zoom = size;
            for (var i = 0; i < toys.Count; i++) toys[i].Holder.MoveRest(new Vector3(spots[i], 0));
            return;
        }
        // No framing has room: the toys keep the spots they were drawn for, at the story's framing.
        zoom = storyZoom;
        foreach (var (rest, toy) in toys) rest.MoveRest(new Vector3(toy.Wanted, 0));
    }

    /// <summary>
    /// Brings the framing after the story to the chosen size: for the next toy's play, and in a glide now unless a
    /// toy's turn has the camera (the panel is away then; just as the story ends it is on its way in).
    /// </summary>
    private void Widen(bool storyEnded)
    {
        if (flow is null || flow.cameraZoom == zoom) return;
        flow.cameraZoom = zoom;
        var objects = DragObjects.Instance;
        if (objects?.m_VCam?.GetComponent<FollowCamera>() is not { } follow) return;
        if (widening is not null) StopRoutine(widening);
        widening = null;
        if (objects.m_VCam.ActiveSelf) widening = StartRoutine(Glide(follow, follow.OrthographicSize, zoom));
        else
        {
            follow.OrthographicSize = zoom;
            // Toys on offer with the camera standing still at the story's framing (a picture continued after its story).
            if (storyEnded || objects.m_Objects_Panel is { ActiveSelf: true }) global::Glide.To(flow.MainCamera, flow.cameraPosition, zoom);
        }
    }

    private static IEnumerator<Wait> Glide(FollowCamera follow, float from, float to)
    {
        for (var e = 0f; e < global::Glide.Seconds; e += Time.DeltaTime)
        {
            follow.OrthographicSize = from + (to - from) * (e / global::Glide.Seconds);
            yield return Wait.NextFrame;
        }
        follow.OrthographicSize = to;
    }

    /// <summary>Where the sprites' art shows, in units about the picture's origin (worked out on the loading worker).</summary>
    internal static (Vector2 Min, Vector2 Max) DrawnBounds(LoadedPicture owner, IEnumerable<PictureSprite> sprites)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var s in sprites)
        {
            if (!owner.Images.TryGetValue(s.Sprite, out var image) || image.ShownArea is not { IsEmpty: false } area) continue;
            var (x0, x1, y0, y1) = (area.X, area.XMax - 1, area.Y, area.YMax - 1);
            var corner = s.Position + new Vector2(-s.Size.X, s.Size.Y) / 2; // top left; image rows go down
            min = Vector2.Min(min, corner + new Vector2(x0 / (float)image.Width * s.Size.X, -(y1 + 1) / (float)image.Height * s.Size.Y));
            max = Vector2.Max(max, corner + new Vector2((x1 + 1) / (float)image.Width * s.Size.X, -y0 / (float)image.Height * s.Size.Y));
        }
        return (min, max);
    }
}
