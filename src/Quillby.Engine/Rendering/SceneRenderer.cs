using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Draws a host's frames into its device: the world's sprites through the main camera, by sorting layer, then order
/// in layer, then creation, leaving out those that would change no pixel (hidden, fully transparent, or wholly
/// outside the camera's view), then the interface over them. The host owns it and draws through it after each update.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>What a sprite renderer without a material draws with: the texture tinted by the renderer's colour.</summary>
    public static Material DefaultSpriteMaterial { get; private set; } = NewDefaultSpriteMaterial();

    internal static void ResetDefaultSpriteMaterial() => DefaultSpriteMaterial = NewDefaultSpriteMaterial();

    private static Material NewDefaultSpriteMaterial() => new("sprite") { CoverageTextures = [ShaderInputs.MainTex] };

    private readonly IGraphicsDevice device;
    private readonly ComponentRegistry components;
    private readonly InterfaceRenderer overlay;

    internal SceneRenderer(IGraphicsDevice device, ComponentRegistry components, InterfaceRenderer overlay) =>
        (this.device, this.components, this.overlay) = (device, components, overlay);

    /// <summary>Draws one frame onto a screen of this many pixels; the device decides whether it is shown again.</summary>
    public void Draw(int pixelWidth, int pixelHeight)
    {
        var camera = Camera.MainAmong(components.Cameras);
        if (camera is null)
        {
            device.BeginFrame(new FrameView(pixelWidth, pixelHeight, Color.Black, Matrix4x4.Identity));
            overlay.Draw(pixelWidth, pixelHeight);
            device.EndFrame();
            return;
        }
        var view = camera.ViewRect;
        var projection = Matrix4x4.CreateOrthographicOffCenter(view.XMin, view.XMax, view.YMin, view.YMax, -10000f, 10000f);
        device.BeginFrame(new FrameView(pixelWidth, pixelHeight, camera.BackgroundColor, projection));
        var renderers = components.Renderers.Sorted;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.ShowsAnything || !InView(r.Bounds, view)) continue;
            device.DrawSprite(new SpriteDraw(r.Transform.LocalToWorldMatrix, r.Sprite!, r.Material ?? DefaultSpriteMaterial,
                r.HasPropertyBlock ? r.Block : null, r.Color));
        }
        overlay.Draw(pixelWidth, pixelHeight);
        device.EndFrame();
    }

    private static bool InView(Bounds b, Rect view) =>
        b.Max.X >= view.XMin && b.Min.X <= view.XMax && b.Max.Y >= view.YMin && b.Min.Y <= view.YMax;
}
