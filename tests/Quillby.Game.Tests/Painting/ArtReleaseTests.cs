/*
 * Checks that a loaded picture can drop its decoded pixels and get identical ones back, for itself
 * and for the toys nested in it. One test loads with a RasterCache, takes copies of the pixels and
 * a composed image, releases the art, then composes and holds it again to compare bytes. The other
 * loads without a cache, where releasing must change nothing.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>A picture gives its art's pixels back once uploaded; whatever reads them later sees them unchanged.</summary>
public sealed class ArtReleaseTests : GameTest
{
    private readonly HeadlessHost host = new();
    private readonly PictureFixture fixture = new();

    protected override void TearDown()
    {
        host.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// The disc sits off-centre and is partly transparent, so art that came back flipped or with
    /// altered alpha would differ in its bytes.
    /// </summary>
    private static string Disc(string colour) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="4" cy="6" r="3.5" fill="{colour}" fill-opacity="0.7"/></svg>""";

    /// <summary>
    /// Copies every image, so the snapshot outlives the release of the picture's own buffers.
    /// </summary>
    private static Dictionary<string, byte[]> Pixels(LoadedPicture picture) =>
        picture.Images.ToDictionary(i => i.Key, i => i.Value.Rgba.ToArray());

    [Fact]
    public void Art_let_go_of_comes_back_byte_for_byte_for_the_saved_picture_and_a_later_build()
    {
        // Each file its own art, so an image that came back under another's name shows.
        var colours = new Dictionary<string, string> { ["paper.svg"] = "#e33", ["head.svg"] = "#3a3", ["head-outline.svg"] = "#33e", ["ball.svg"] = "#ec2", ["toys/ball/ball.svg"] = "#a3c" };
        foreach (var (file, colour) in colours) fixture.Write(file, Disc(colour));
        var picture = PictureLoader.Load(fixture.Folder, fixture.Assets, art: new RasterCache(Path.Combine(fixture.Assets, "cache")));
        var toy = picture.Toys[0]!;
        var (own, toys) = (Pixels(picture), Pixels(toy));
        // Composed while the art is still held, as the reference for the image composed after the
        // release.
        using var before = PictureComposer.Compose(picture, [], new HashSet<int> { 0 });

        picture.ReleaseArt();
        Assert.False(picture.HoldsArt);
        Assert.False(toy.HoldsArt);
        using var after = PictureComposer.Compose(picture, [], new HashSet<int> { 0 });
        Assert.Equal(before.Bytes, after.Bytes);
        // The saved picture decoded what it drew for itself alone.
        Assert.False(picture.HoldsArt);

        // Holding the picture's art must bring back its toys' art too, just as releasing it let go
        // of both.
        picture.HoldArt();
        Assert.True(picture.HoldsArt && toy.HoldsArt);
        Assert.Equal(own, Pixels(picture));
        Assert.Equal(toys, Pixels(toy));
    }

    [Fact]
    public void A_picture_drawn_without_an_art_cache_keeps_its_pixels()
    {
        var picture = PictureLoader.Load(fixture.Folder, fixture.Assets);
        var images = picture.Images;
        picture.ReleaseArt();
        Assert.True(picture.HoldsArt);
        // The very same collection must remain, not an equal one decoded anew.
        Assert.Same(images, picture.Images);
    }
}
