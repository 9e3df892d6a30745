/// <summary>How much drawing a picture's load takes, in texels, read from its descriptions alone, so a loading bar can follow the real work.</summary>
public static class PictureWork
{
    /// <exception cref="PictureLoadException">A picture.json of the picture or of one of its toys is missing or broken.</exception>
    public static long Texels(string folder)
    {
        var data = PictureLoader.ReadData(folder);
        var files = new HashSet<string>(StringComparer.Ordinal);
        long texels = 0;
        foreach (var sprite in data.Sprites.Concat(data.Parts).Concat(data.DefaultObjects).Append(data.Background).OfType<PictureSprite>())
        {
            var (w, h) = PictureLoader.TextureSize(sprite, data);
            if (files.Add(sprite.Sprite)) texels += (long)w * h;
            if (sprite is PicturePart { Outline: { } outline } && files.Add(outline)) texels += (long)w * h;
        }
        foreach (var toy in data.Accessories)
        {
            texels += PictureLoader.AccessoryPictureSize * PictureLoader.AccessoryPictureSize;
            if (toy.Folder is not null) texels += Texels(Path.Combine(folder, toy.Folder));
        }
        return texels;
    }
}
