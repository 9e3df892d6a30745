using SkiaSharp;

namespace Quillby.Game.Tests.Pages;

/// <summary>Finding a page's regions: gaps closed, holes kept, small regions merged, at most twelve, and pages that are not line art refused.</summary>
public sealed class PageRegionsTests
{
    private static PageRegions Regions(PageImage page, int gapRadius = 1) => new(page, minPartArea: 400, speckArea: 20, gapRadius);

    [Fact]
    public void A_one_pixel_break_in_a_line_does_not_join_the_two_sides()
    {
        Assert.Equal(2, Regions(PageFixtures.SplitSquare(gap: 1)).Parts.Count);
        // Without closing, the break is a door between them: the same page is one region.
        Assert.Single(Regions(PageFixtures.SplitSquare(gap: 1), gapRadius: 0).Parts);
    }

    [Fact]
    public void A_region_inside_another_is_a_part_of_its_own_and_a_hole_in_the_outer_one()
    {
        var page = PageFixtures.Draw(240, 240, (c, ink) =>
        {
            c.DrawRect(20, 20, 200, 200, ink);
            c.DrawCircle(120, 120, 50, ink);
        });
        var regions = Regions(page);

        Assert.Equal(2, regions.Parts.Count);
        var (outer, inner) = (regions.Parts[0], regions.Parts[1]);
        Assert.True(regions.IsIn(inner, 120, 120));
        Assert.True(regions.IsIn(outer, 40, 40));
        Assert.False(regions.IsIn(outer, 120, 120));
        var outline = MaskOutline.Trace((x, y) => regions.IsIn(outer, x, y), outer.MinX - 1, outer.MinY - 1, outer.MaxX + 1, outer.MaxY + 1);
        Assert.True(outline.Contains(40, 40));
        Assert.False(outline.Contains(120, 120));
    }

    [Fact]
    public void The_background_and_specks_are_no_parts_and_a_small_region_joins_its_neighbour()
    {
        var page = PageFixtures.Draw(300, 200, (c, ink) =>
        {
            c.DrawRect(20, 20, 200, 160, ink);
            // A small room against the big one's wall, and a dot too small to be anything.
            c.DrawRect(220, 80, 14, 14, ink);
            ink.StrokeWidth = 1;
            c.DrawCircle(261, 31, 4, ink);
        });
        var regions = Regions(page);

        var part = Assert.Single(regions.Parts);
        Assert.Equal(regions.RegionAt(100, 100), regions.RegionAt(227, 87));
        Assert.Equal(0, regions.RegionAt(5, 5));
        Assert.Equal(0, regions.RegionAt(261, 31));
        Assert.True(part.Area > 160 * 140);
    }

    [Fact]
    public void A_page_of_many_rooms_is_merged_down_to_twelve_parts()
    {
        var page = PageFixtures.Draw(330, 330, (c, ink) =>
        {
            for (var i = 0; i <= 6; i++)
            {
                c.DrawLine(15 + i * 50, 15, 15 + i * 50, 315, ink);
                c.DrawLine(15, 15 + i * 50, 315, 15 + i * 50, ink);
            }
        });
        var regions = Regions(page);

        Assert.Equal(PageRegions.MaxParts, regions.Parts.Count);
        // Every room still belongs to a part: merging joins rooms, it does not drop them.
        for (var row = 0; row < 6; row++)
            for (var col = 0; col < 6; col++)
                Assert.NotEqual(0, regions.RegionAt(40 + col * 50, 40 + row * 50));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "empty" },
        { "all black", "too dark" },
        { "noise", "too dark" },
        { "specks", "tiny specks" },
        { "open lines", "No closed shapes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_page_that_is_not_line_art_is_refused_with_a_line_saying_what_to_choose(string fixture, string said)
    {
        var page = fixture switch
        {
            "empty" => PageFixtures.Draw(200, 200, (_, _) => { }),
            "all black" => PageFixtures.Draw(200, 200, (c, _) => c.Clear(SKColors.Black)),
            "noise" => PageFixtures.Noise(seed: 3),
            // A fine grid: thousands of rooms a few pixels wide, as a photo's grain gives.
            "specks" => PageFixtures.Draw(400, 400, (c, ink) =>
            {
                ink.StrokeWidth = 1;
                for (var i = 0; i < 400; i += 6)
                {
                    c.DrawLine(i, 0, i, 400, ink);
                    c.DrawLine(0, i, 400, i, ink);
                }
            }),
            _ => PageFixtures.Draw(200, 200, (c, ink) =>
            {
                c.DrawLine(20, 20, 180, 180, ink);
                c.DrawArc(new SKRect(40, 40, 160, 160), 0, 200, false, ink);
            }),
        };

        var e = Assert.Throws<PageException>(() => Regions(page));
        Assert.Contains(said, e.Message);
        Assert.Contains("Choose", e.Message);
    }
}
