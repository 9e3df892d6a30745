using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Scales its canvas by the screen's shorter side: one interface unit is always 1/1080 of it, landscape or portrait,
/// so a 96-unit button stays the same size for a finger on a laptop, a wide monitor or a tablet held upright, and
/// the longer side simply gives more room.
/// </summary>
public sealed class ShortSideScaler : Component
{
    public const float ShortSide = 1080f;
    public const float LongSide = 1920f;

    private CanvasScaler? scaler;

    protected override void OnCreated()
    {
        scaler = GetComponent<CanvasScaler>() ?? SceneObject.AddComponent<CanvasScaler>();
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (scaler is null) return;
        var portrait = Screen.Height > Screen.Width;
        scaler.ReferenceResolution = portrait ? new Vector2(ShortSide, LongSide) : new Vector2(LongSide, ShortSide);
        scaler.MatchWidthOrHeight = portrait ? 0f : 1f;
    }
}
