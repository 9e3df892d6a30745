/// <summary>
/// How much work a picture's load takes, read from its descriptions and file sizes alone, so a loading bar can follow
/// the real work. The unit is one texel drawn; a sound counts by its file's bytes, each worth as much as
/// <see cref="TexelsPerSoundByte"/> texels.
/// </summary>
public static class PictureWork
{
    /// <summary>
    /// Decoding the kitten's narration (300 kB of Ogg Vorbis) took about 370 ms where drawing its 3.3 million texels
    /// of art took about 70 ms, one after the other on this build machine: a byte of sound is about 57 texels of drawing.
    /// </summary>
    public const long TexelsPerSoundByte = 57;

    /// <exception cref="PictureLoadException">A picture.json of the picture or of one of its toys is missing or broken.</exception>
    public static long Units(string folder, string? assetsFolder = null)
    {
        assetsFolder ??= PictureLoader.DefaultAssetsFolder(folder);
        var data = PictureLoader.ReadData(folder);
        var units = PictureLoader.WorkOf(folder, data, assetsFolder).Sum(Of);
        foreach (var toy in data.Accessories)
            if (toy.Folder is not null) units += Units(Path.Combine(folder, toy.Folder), assetsFolder);
        return units;
    }

    internal static long Of(PictureLoader.Job job)
    {
        if (!job.IsSound) return (long)job.Width * job.Height;
        // A sound that is missing costs nothing; its load reports it.
        try { return new FileInfo(job.Path).Length * TexelsPerSoundByte; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
