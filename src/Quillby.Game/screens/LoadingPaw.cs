using System.Numerics;
using Quillby.Engine;

/// <summary>Something moving on the loading panel: a paw that hops along the bar as far as the load has come, so a wait never looks frozen.</summary>
public sealed class LoadingPaw : Component
{
    public Slider? bar;
    public float width = 900f;
    public float hop = 18f;

    protected override void OnFrame()
    {
        if (SceneObject.RectTransform is not { } rect || bar is null) return;
        var t = Time.TimeSinceStart;
        rect.AnchoredPosition = new Vector2((bar.Value - 0.5f) * width, MathF.Abs(MathF.Sin(t * 6f)) * hop);
    }
}
