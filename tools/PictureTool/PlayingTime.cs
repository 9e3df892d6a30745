using Quillby.Engine;

/// <summary>
/// How long a picture's story takes a small child, in seconds: the story's own waits, glides, sounds and animations,
/// with each part taking the time to pick a crayon and rub over it.
/// </summary>
public static class PlayingTime
{
    /// <summary>Seconds to find the part and choose a colour.</summary>
    public const double Choosing = 3;

    /// <summary>Square world units a child covers in a second of rubbing.</summary>
    public const double RubbedPerSecond = 2;

    /// <summary>Seconds to drag a toy from the objects panel onto the scene.</summary>
    public const double Dragging = 3;

    public static double Estimate(LoadedPicture picture)
    {
        var data = picture.Data;
        double Sound(string? file) => file is not null && picture.Sounds.TryGetValue(file, out var clip) ? clip.Length : 0;
        double Animation(string trigger) =>
            picture.Controller?.Layers.FirstOrDefault()?.FindState(trigger)?.Length ?? 0;
        double Step(PictureState step, LoadedPicture owner)
        {
            var part = owner.Data.Parts.FirstOrDefault(p => p.Name == step.Name);
            var colouring = part is null ? 0 : Choosing + Area(part, owner.Images[part.Sprite]) / RubbedPerSecond;
            var reaction = step.Trigger.Length > 0 ? 1 + Animation(step.Trigger) : 0;
            return 1 + Math.Max(Sound(step.StartClip) - 1, colouring) + Math.Max(Sound(step.EndClip), reaction) + 0.5;
        }

        var total = 1 + Sound(data.Story.StartClip) + 0.5;
        total += data.States.Sum(s => Step(s, picture));
        total += 0.5 + 1 + Math.Max(Sound(data.Story.EndClip), Animation(data.Story.EndTrigger));
        for (var i = 0; i < data.Accessories.Count; i++)
        {
            if (picture.Toys.ElementAtOrDefault(i) is not { } toy) continue;
            total += Dragging + 0.5 + data.Accessories[i].States.Sum(s => Step(s, toy));
            total += 1 + Animation($"Animation_{i + 1}");
        }
        return total;
    }

    /// <summary>The part's painted area in square world units: its opaque texels.</summary>
    private static double Area(PicturePart part, PixelImage image)
    {
        var opaque = 0;
        for (var i = 3; i < image.Rgba.Length; i += 4)
            if (image.Rgba[i] > 128) opaque++;
        return opaque * (part.Size.X / image.Width) * (part.Size.Y / image.Height);
    }
}
