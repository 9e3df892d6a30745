using Quillby.Engine;

/// <summary>
/// A picture read into memory: its description, its art as pixels and its sounds, keyed by file name, and the
/// kitten's animator controller when it has one. Scenes are built from it by <see cref="PictureTemplates"/>.
/// </summary>
public sealed class LoadedPicture(string folder, PictureData data, IReadOnlyDictionary<string, PixelImage> images,
    IReadOnlyDictionary<string, AudioClip>? sounds = null, AnimatorController? controller = null, IReadOnlyList<LoadedPicture?>? toys = null)
{
    /// <summary>The accessory toys' own pictures, in the order of "accessories" (none for a toy that is only a picture).</summary>
    public IReadOnlyList<LoadedPicture?> Toys { get; } = toys ?? [];

    public string Folder { get; } = folder;
    public PictureData Data { get; } = data;
    public IReadOnlyDictionary<string, PixelImage> Images { get; } = images;
    public IReadOnlyDictionary<string, AudioClip> Sounds { get; } = sounds ?? new Dictionary<string, AudioClip>();
    public AnimatorController? Controller { get; } = controller;

    /// <summary>Bytes of paint buffer the picture's parts and its toys' take on the graphics card.</summary>
    public long PaintBufferBytes => PaintBuffers.BytesOf(this);
}
