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

    /// <summary>Uploads <paramref name="rgba"/> (width × height × 4 bytes) to the running host's device.</summary>
    public Texture(int width, int height, ReadOnlySpan<byte> rgba, FilterMode filterMode = FilterMode.Bilinear, WrapMode wrapMode = WrapMode.Clamp)
        : this(width, height, filterMode, wrapMode)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture takes {width * height * 4} bytes of RGBA, not {rgba.Length}", nameof(rgba));
        VisibleRegions = Engine.VisibleRegions.Find(width, height, rgba, out var opaque);
        IsOpaque = opaque;
        Device.CreateTexture(this, rgba);
    }

    /// <summary>Replaces the texels with <paramref name="rgba"/> of the same size; a released texture stays released.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"A {Width}x{Height} texture takes {Width * Height * 4} bytes of RGBA, not {rgba.Length}", nameof(rgba));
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
    internal TexelRect[]? VisibleRegions { get; }

    /// <summary>Every texel is opaque (known for images large enough to be worth checking).</summary>
    internal bool IsOpaque { get; }

    /// <summary>Counts the changes to what sampling the texture gives: its texels, its sampling, its release.</summary>
    internal int ContentVersion { get; set; }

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
