using Quillby.Engine;

/// <summary>
/// A picture read into memory: its description, its art as pixels and its sounds, keyed by file name, and the
/// kitten's animator controller when it has one. Scenes are built from it by <see cref="PictureTemplates"/>.
/// </summary>
public sealed class LoadedPicture(string folder, PictureData data, IReadOnlyDictionary<string, PixelImage> images,
    IReadOnlyDictionary<string, AudioClip>? sounds = null, AnimatorController? controller = null, IReadOnlyList<LoadedPicture?>? toys = null,
    IReadOnlyDictionary<string, byte[]>? packed = null)
{
    private readonly Lock gate = new();
    private IReadOnlyDictionary<string, PixelImage>? pixels = images;
    // Sizes only: holding the first dictionary would hold its pixels.
    private readonly Dictionary<string, (int Width, int Height)> sizes = images.ToDictionary(i => i.Key, i => (i.Value.Width, i.Value.Height), StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, byte[]>? png = packed is not null && images.Keys.All(packed.ContainsKey) ? packed : null;

    /// <summary>The accessory toys' own pictures, in the order of "accessories" (none for a toy that is only a picture).</summary>
    public IReadOnlyList<LoadedPicture?> Toys { get; } = toys ?? [];

    public string Folder { get; } = folder;
    public PictureData Data { get; } = data;

    /// <summary>The art as pixels; after <see cref="ReleaseArt"/>, decoded again from its PNGs by the first thread that asks.</summary>
    public IReadOnlyDictionary<string, PixelImage> Images
    {
        get
        {
            lock (gate) return pixels ??= Unpack();
        }
    }

    /// <summary>Whether the art is held as pixels now (it is until <see cref="ReleaseArt"/>, and again once asked for).</summary>
    public bool HoldsArt
    {
        get
        {
            lock (gate) return pixels is not null;
        }
    }

    public IReadOnlyDictionary<string, AudioClip> Sounds { get; } = sounds ?? new Dictionary<string, AudioClip>();
    public AnimatorController? Controller { get; } = controller;

    /// <summary>Bytes of paint buffer the picture's parts and its toys' take on the graphics card.</summary>
    public long PaintBufferBytes => PaintBuffers.BytesOf(this);

    /// <summary>
    /// Lets go of the art's pixels, its toys' too, once their textures are made: what still reads them (the saved
    /// picture, a later build) decodes them again from the PNGs kept in their place. A picture with no PNG for every
    /// image (no art cache) keeps its pixels.
    /// </summary>
    public void ReleaseArt()
    {
        if (png is not null)
            lock (gate) pixels = null;
        foreach (var toy in Toys) toy?.ReleaseArt();
    }

    /// <summary>One image of the art: the one held, or else decoded for this caller alone, so a reader now and then (the saved picture) holds nothing after it.</summary>
    public PixelImage ReadArt(string name)
    {
        lock (gate)
            if (pixels is not null) return pixels[name];
        return Unpack(name);
    }

    /// <summary>Decodes here what <see cref="ReleaseArt"/> let go of, its toys' too: a background load's worker asks, not the frame.</summary>
    public void HoldArt()
    {
        _ = Images;
        foreach (var toy in Toys) toy?.HoldArt();
    }

    private Dictionary<string, PixelImage> Unpack() => sizes.Keys.ToDictionary(name => name, name => Unpack(name).Analyse(), StringComparer.Ordinal);

    private PixelImage Unpack(string name)
    {
        var (width, height) = sizes[name];
        return RasterCache.Decode(png![name], width, height) ?? throw new InvalidDataException($"The kept art \"{name}\" of {Folder} no longer decodes");
    }
}
