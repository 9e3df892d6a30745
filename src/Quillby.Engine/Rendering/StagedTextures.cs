namespace Quillby.Engine;

/// <summary>
/// Textures uploaded ahead of the scene that will use them, so a background load can spread its uploads over
/// frames. <see cref="PixelImage.ToTexture"/> takes a staged texture instead of uploading again, and
/// <see cref="RenderTarget.CreateClear"/> a staged empty target of its size; what the new scene did not take is
/// released a frame after it started.
/// </summary>
public sealed class StagedTextures
{
    private readonly Dictionary<PixelImage, Texture> staged = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Width, int Height), Stack<RenderTarget>> targets = [];
    private int targetCount;

    public int Count => staged.Count + targetCount;

    /// <summary>Uploads the image now, on the main thread; staging it twice uploads it once.</summary>
    public void Stage(PixelImage image)
    {
        if (!staged.ContainsKey(image)) staged[image] = new Texture(image);
    }

    /// <summary>Makes one more cleared render target of the size now, on the main thread (a large one takes milliseconds to allocate and clear).</summary>
    public void StageTarget(int width, int height)
    {
        if (!targets.TryGetValue((width, height), out var free)) targets[(width, height)] = free = new Stack<RenderTarget>();
        free.Push(RenderTarget.NewClear(width, height));
        targetCount++;
    }

    internal Texture? Take(PixelImage image) => staged.Remove(image, out var texture) ? texture : null;

    internal RenderTarget? TakeTarget(int width, int height)
    {
        if (!targets.TryGetValue((width, height), out var free) || !free.TryPop(out var target)) return null;
        targetCount--;
        return target;
    }

    internal void ReleaseUntaken()
    {
        foreach (var texture in staged.Values) texture.Release();
        staged.Clear();
        foreach (var free in targets.Values)
            foreach (var target in free) target.Release();
        targets.Clear();
        targetCount = 0;
    }
}
