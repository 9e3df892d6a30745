/// <summary>
/// The paintable parts of a picture in the order the paint scene makes them: the picture's own, then each toy's in
/// the order of its accessories. A recording's part numbers and the saved paint follow this order.
/// </summary>
public sealed class PictureParts
{
    private readonly List<(LoadedPicture Owner, PicturePart Part, int Toy)> parts = [];

    public static PictureParts Of(LoadedPicture picture)
    {
        var result = new PictureParts();
        foreach (var part in picture.Data.Parts) result.parts.Add((picture, part, -1));
        for (var i = 0; i < picture.Toys.Count; i++)
            if (picture.Toys[i] is { } toy)
                foreach (var part in toy.Data.Parts) result.parts.Add((toy, part, i));
        return result;
    }

    public int Count => parts.Count;

    public int IndexOf(LoadedPicture owner, PicturePart part) => parts.FindIndex(p => p.Owner == owner && p.Part == part);

    /// <summary>The accessory index of the toy that part <paramref name="index"/> belongs to; null for the picture's own.</summary>
    public int? ToyOf(int index) => index < parts.Count && parts[index].Toy >= 0 ? parts[index].Toy : null;

    /// <summary>The toys (accessory indices) that a recording laid paint on.</summary>
    public IReadOnlySet<int> ToysColouredIn(PaintRecording recording) =>
        recording.Stamps.Select(s => s.Part < parts.Count ? parts[s.Part].Toy : -1).Where(t => t >= 0).ToHashSet();
}
