using System.Numerics;

namespace Quillby.Engine;

/// <summary>Draws a frame: the world's sprites through the main camera, by sorting layer, then order in layer, then creation.</summary>
public static class SceneRenderer
{
    /// <summary>What a sprite renderer without a material draws with: the texture tinted by the renderer's colour.</summary>
    public static Material DefaultSpriteMaterial { get; private set; } = NewDefaultSpriteMaterial();

    internal static void ResetDefaultSpriteMaterial() => DefaultSpriteMaterial = NewDefaultSpriteMaterial();

    private static Material NewDefaultSpriteMaterial() => new("sprite");

    /// <summary>The sprites that a frame shows, in drawing order.</summary>
    public static List<SpriteRenderer> DrawOrder(EngineHost host)
    {
        var list = new List<SpriteRenderer>();
        foreach (var c in host.Components.All)
            if (c is SpriteRenderer { IsActiveAndEnabled: true, Sprite: not null } r && !r.Sprite.Texture.IsReleased) list.Add(r);
        // Stable, so renderers that tie keep their creation order.
        return [.. list.OrderBy(r => r.SortingLayerIndex).ThenBy(r => r.SortingOrder)];
    }

    public static void Draw(EngineHost host, int pixelWidth, int pixelHeight)
    {
        var device = host.Graphics;
        var camera = Camera.Main;
        if (camera is null)
        {
            device.BeginFrame(new FrameView(pixelWidth, pixelHeight, Color.Black, Matrix4x4.Identity));
            InterfaceRenderer.Draw(host, pixelWidth, pixelHeight);
            device.EndFrame();
            return;
        }
        var view = camera.ViewRect;
        var projection = Matrix4x4.CreateOrthographicOffCenter(view.XMin, view.XMax, view.YMin, view.YMax, -10000f, 10000f);
        device.BeginFrame(new FrameView(pixelWidth, pixelHeight, camera.BackgroundColor, projection));
        foreach (var r in DrawOrder(host))
            device.DrawSprite(new SpriteDraw(r.Transform.LocalToWorldMatrix, r.Sprite!, r.Material ?? DefaultSpriteMaterial,
                r.HasPropertyBlock ? r.Block : null, r.Color));
        InterfaceRenderer.Draw(host, pixelWidth, pixelHeight);
        device.EndFrame();
    }
}
