/*
 * Checks the toy pictures on disk without a scene or a host. The theory loads each toy in full,
 * images included, and maps its control points to pixels to see that they lie on opaque art. The
 * name test reads only the JSON of the toys and of the kitten around them, since all their parts
 * end up in one driver and are told apart by name.
 */
using System.Text.Json;

namespace Quillby.Game.Tests.Painting;

/// <summary>The kitten's toys as pictures of their own: small, few parts, each reachable by a child's brush.</summary>
public sealed class ToyPictureTests
{
    private static readonly string Toys = Path.Combine(TestAssets.Folder, "pictures", "kitten", "toys");

    private static readonly string[] Names = ["fish", "mouse", "bell"];

    public static TheoryData<string> ToyNames => new(Names);

    [Theory]
    [MemberData(nameof(ToyNames))]
    public void A_toy_loads_with_two_or_three_parts_each_with_at_least_four_control_points_on_its_own_art(string toy)
    {
        var picture = PictureLoader.Load(Path.Combine(Toys, toy));

        Assert.InRange(picture.Data.Parts.Count, 2, 3);
        foreach (var part in picture.Data.Parts)
        {
            Assert.True(part.ControlPoints.Count >= 4, $"{part.Name} has only {part.ControlPoints.Count} control points");
            var image = picture.Images[part.Sprite];
            foreach (var p in part.ControlPoints)
            {
                var u = (p.X - part.Position.X) / part.Size.X + 0.5f;
                var v = (p.Y - part.Position.Y) / part.Size.Y + 0.5f;
                Assert.InRange(u, 0, 1);
                Assert.InRange(v, 0, 1);
                // A point exactly on the right or bottom edge is allowed and would give an index
                // one too far: u = 1 on a 512 wide image is column 512, brought back to 511.
                var x = Math.Min((int)(u * image.Width), image.Width - 1);
                var y = Math.Min((int)((1 - v) * image.Height), image.Height - 1);
                Assert.True(image.Rgba[(y * image.Width + x) * 4 + 3] > 128, $"{part.Name}: control point ({p.X}, {p.Y}) is off the part");
            }
        }
        // About three world units across, so the kitten can hold one.
        var paper = picture.Data.Sprites.Single(s => s.Name == "Paper");
        Assert.InRange(paper.Size.X, 2.2f, 3.4f);
    }

    [Fact]
    public void Part_names_are_unique_across_the_toys_and_the_kitten()
    {
        // The kitten's own picture lies in the folder that holds the toys folder, so the parent
        // path adds it to the comparison.
        var folders = Names.Select(toy => Path.Combine(Toys, toy)).Append(Path.GetDirectoryName(Toys)!);
        var names = folders.SelectMany(folder => Read(folder).Parts.Select(p => p.Name)).ToList();

        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("Head", names);
    }

    /// <summary>
    /// Skips the loader, so no sprite is read or drawn just to compare names.
    /// </summary>
    private static PictureData Read(string folder) =>
        JsonSerializer.Deserialize<PictureData>(File.ReadAllText(Path.Combine(folder, PictureLoader.FileName)), PictureData.Json)!;
}
