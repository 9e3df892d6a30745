namespace Quillby.Engine;

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Clamp, Repeat }

/// <summary>
/// An image on the graphics device. Pixels are handed over as RGBA bytes, rows from the top of the image down;
/// texture coordinates have v = 0 at the image's bottom row, so v grows upwards like world y.
/// </summary>
public class Texture
{
    private FilterMode filterMode;
    private WrapMode wrapMode;
    private VisibleRegions? visible;
    private (Texture With, VisibleRegions? Its, TexelRect[]? Regions) joined;

    /// <summary>Uploads <paramref name="rgba"/> (width × height × 4 bytes) to the running host's device.</summary>
    public Texture(int width, int height, ReadOnlySpan<byte> rgba, FilterMode filterMode = FilterMode.Bilinear, WrapMode wrapMode = WrapMode.Clamp)
        : this(width, height, rgba, null, filterMode, wrapMode)
    {
    }

    /// <summary>Uploads the image, with what a worker may already have learnt of its texels.</summary>
    internal Texture(PixelImage image, FilterMode filterMode = FilterMode.Bilinear)
        : this(image.Width, image.Height, image.Rgba, image.Analysis, filterMode, WrapMode.Clamp)
    {
    }

    private Texture(int width, int height, ReadOnlySpan<byte> rgba, Coverage? known, FilterMode filterMode, WrapMode wrapMode)
        : this(width, height, filterMode, wrapMode)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture takes {width * height * 4} bytes of RGBA, not {rgba.Length}", nameof(rgba));
        var analysis = known ?? Coverage.Of(width, height, rgba);
        visible = analysis.Regions;
        IsOpaque = analysis.Opaque;
        Device.CreateTexture(this, rgba);
    }

    /// <summary>Replaces the texels with <paramref name="rgba"/> of the same size; a released texture stays released.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"A {Width}x{Height} texture takes {Width * Height * 4} bytes of RGBA, not {rgba.Length}", nameof(rgba));
        // Texels that change from one update to the next (a video's frames) vouch for no region or opacity.
        visible = null;
        IsOpaque = false;
        joined = default;
        Device.UpdateTexture(this, rgba);
    }

    private protected Texture(int width, int height, FilterMode filterMode, WrapMode wrapMode)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture cannot be {width}x{height}");
        Width = width;
        Height = height;
        this.filterMode = filterMode;
        this.wrapMode = wrapMode;
        Device = EngineHost.Current.Graphics;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes the texture takes on the device (4 per texel).</summary>
    public long ByteSize => (long)Width * Height * 4;

    /// <summary>True once <see cref="Release"/> has run; a released texture is no longer drawn or sampled.</summary>
    public bool IsReleased { get; private set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            if (filterMode == value) return;
            filterMode = value;
            if (!IsReleased) Device.ApplySampling(this);
        }
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            if (wrapMode == value) return;
            wrapMode = value;
            if (!IsReleased) Device.ApplySampling(this);
        }
    }

    internal IGraphicsDevice Device { get; }

    /// <summary>The texels that drawing can change, when drawing only those pays (see <see cref="Engine.VisibleRegions"/>); null draws it whole.</summary>
    internal TexelRect[]? VisibleRegions => visible?.Regions;

    /// <summary>
    /// Where drawing this texture and <paramref name="other"/> over the same texture range can change pixels, for
    /// shaders that draw nothing where both are transparent; null draws the whole rectangle. Kept for the last other.
    /// </summary>
    internal TexelRect[]? VisibleRegionsWith(Texture? other)
    {
        if (other is null || ReferenceEquals(other, this)) return VisibleRegions;
        if (ReferenceEquals(joined.With, other) && ReferenceEquals(joined.Its, other.visible)) return joined.Regions;
        var union = visible is not null && other.visible is not null ? visible.Union(other.visible) : null;
        joined = (other, other.visible, union?.Regions);
        return joined.Regions;
    }

    /// <summary>Every texel is opaque (known for images large enough to be worth checking).</summary>
    internal bool IsOpaque { get; private set; }

    /// <summary>Counts the changes to what sampling the texture gives: its texels, its sampling, its release.</summary>
    internal int ContentVersion { get; private set; }

    /// <summary>
    /// The texels changed since the device last drew a frame (the frame numbered <see cref="ChangedAfterFrame"/>),
    /// and the content version before the first of those changes, so a frame can redraw only where they show.
    /// </summary>
    internal TexelRect Changed { get; private set; }
    internal int ChangedAfterFrame { get; private set; } = -1;
    internal int VersionBeforeChanges { get; private set; }

    /// <summary>A change to <paramref name="texels"/> (the whole texture when null), after drawn frame <paramref name="frame"/>.</summary>
    internal void NoteChange(TexelRect? texels, int frame)
    {
        var region = texels ?? TexelRect.Whole(this);
        if (ChangedAfterFrame != frame)
        {
            (Changed, ChangedAfterFrame, VersionBeforeChanges) = (region, frame, ContentVersion);
        }
        else Changed = Changed.Union(region);
        ContentVersion++;
    }

    /// <summary>What the device keeps for this texture (its own handles).</summary>
    internal object? DeviceData { get; set; }

    /// <summary>Frees the device memory; safe to call more than once.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Device.Release(this);
    }

    public override string ToString() => $"{GetType().Name} {Width}x{Height}";
}
