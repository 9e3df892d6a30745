/// <summary>How much drawing a picture's load takes, in texels, read from its descriptions alone, so a loading bar can follow the real work.</summary>
public static class PictureWork
{
    /// <exception cref="PictureLoadException">A picture.json of the picture or of one of its toys is missing or broken.</exception>
    public static long Texels(string folder) => Texels(PictureLoader.Files(folder), isToy: false);

    private static long Texels(PictureFiles files, bool isToy)
    {
        var data = PictureLoader.ReadData(files);
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        long texels = 0;
        foreach (var sprite in data.Sprites.Concat(data.Parts).Concat(data.DefaultObjects).Append(data.Background).OfType<PictureSprite>())
        {
            var (w, h) = PictureLoader.TextureSize(sprite, data);
            if (drawn.Add(sprite.Sprite)) texels += (long)w * h;
            if (sprite is PicturePart { Outline: { } outline } && drawn.Add(outline)) texels += (long)w * h;
        }
        for (var i = 0; i < data.Accessories.Count && !isToy; i++)
        {
            texels += PictureLoader.AccessoryPictureSize * PictureLoader.AccessoryPictureSize;
            // The toy's own folder, checked as the load checks it, so a folder naming itself cannot loop.
            if (data.Accessories[i].Folder is not null) texels += Texels(PictureLoader.ToyFiles(files, data.Accessories[i], $"accessories[{i}]"), isToy: true);
        }
        return texels;
    }
}
