using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Layout;

/// <summary>Toys laid on the ground: each as near its own spot as the room and what stands there allow, or none when they do not all fit.</summary>
public sealed class ToyGroundTests
{
    private const float Ground = -7;
    private static readonly Rect Room = Rect.FromMinMax(new(-10, -8), new(10, 8));
    /// <summary>A box standing on the ground from x = 2 to 6, and one as wide up in the sky.</summary>
    private static readonly (Vector2, Vector2) OnGround = (new(2, Ground), new(6, -4)), InSky = (new(2, 0), new(6, 3));

    public static TheoryData<string, float[], Rect, (Vector2, Vector2)[], float[]?> Cases() => new()
    {
        { "free ground keeps the spot", [3], Room, [], [3] },
        { "a box on the ground sends the toy to its nearer side", [3], Room, [OnGround], [0.75f] },
        { "a box out of the toy's height does not move it", [3], Room, [InSky], [3] },
        { "the room's edge holds the toy in", [9.5f], Room, [], [8.75f] },
        { "a second toy for the same spot lies beside the first", [3, 3], Room, [], [3, 0.75f] },
        { "a room narrower than the toy has no spot", [0], Rect.FromMinMax(new(-1.2f, -8), new(1.2f, 8)), [], null },
        { "a room ending above the ground has no spot", [0], Rect.FromMinMax(new(-10, -6), new(10, 8)), [], null },
        { "no room left for the last toy", [-1, 1], Rect.FromMinMax(new(-2.3f, -8), new(2.3f, 8)), [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Places_toys_on_the_ground(string why, float[] wanted, Rect room, (Vector2, Vector2)[] standing, float[]? expected)
    {
        // Each toy's art: 2 wide about its spot, standing on it, 2 high.
        var toys = wanted.Select(x => new GroundToy(new(x, Ground), new(-1, 0), new(1, 2))).ToList();
        var spots = ToyGround.Place(toys, room, standing, gap: 0.25f);
        if (expected is null) Assert.True(spots is null, why);
        else
        {
            Assert.True(spots is not null, why);
            Assert.Equal(expected, spots.Select(s => s.X), new Tolerance());
            Assert.All(spots, s => Assert.Equal(Ground, s.Y));
        }
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}
