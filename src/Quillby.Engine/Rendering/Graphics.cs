namespace Quillby.Engine;

/// <summary>Passes, copies and clears on the running host's graphics device.</summary>
public static class Graphics
{
    public static IGraphicsDevice Device => EngineHost.Current.Graphics;

    /// <summary>One pass over the whole target through the material, with the source bound as "_MainTex".</summary>
    public static void Blit(Texture source, RenderTarget target, Material material) => Device.Blit(source, target, material);

    /// <summary>The same pass over only <paramref name="region"/> of the target; texels outside it are left as they are.</summary>
    public static void Blit(Texture source, RenderTarget target, Material material, TexelRect region) =>
        Device.Blit(source, target, material, region);

    /// <summary>A plain copy, no material, between two targets of the same size.</summary>
    public static void Copy(RenderTarget source, RenderTarget target) => Device.Copy(source, target);

    public static void Copy(RenderTarget source, RenderTarget target, TexelRect region) => Device.Copy(source, target, region);

    public static void Copy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY) =>
        Device.Copy(source, from, target, toX, toY);

    /// <summary>Clears the active render target (<see cref="RenderTarget.Active"/>) to the colour.</summary>
    public static void Clear(Color color) => Device.Clear(color);

    public static void Clear(Color color, TexelRect region) => Device.Clear(color, region);

    /// <summary>Makes <paramref name="target"/> active, clears it, and makes the previous target active again.</summary>
    public static void ClearTarget(RenderTarget target, Color color)
    {
        var previous = RenderTarget.Active;
        RenderTarget.Active = target;
        Clear(color);
        RenderTarget.Active = previous;
    }

    public static byte[] ReadPixels(RenderTarget target) => Device.ReadPixels(target);
}
