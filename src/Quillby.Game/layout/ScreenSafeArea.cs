using Quillby.Engine;

/// <summary>Fits its panel's four anchors to the safe area once, at creation, for panels that never see a rotation.</summary>
public sealed class ScreenSafeArea : Component
{
    protected override void OnCreated()
    {
        if (SceneObject.RectTransform is not { } panel) return;
        (panel.AnchorMin, panel.AnchorMax) = SafeAreaFitter.AnchorsFor(Screen.SafeArea);
    }
}
