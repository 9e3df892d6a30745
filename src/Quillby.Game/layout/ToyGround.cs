using System.Numerics;
using Quillby.Engine;

/// <summary>A toy to lay down: the spot it was drawn for (its holder's position) and where its art shows about that spot.</summary>
public readonly record struct GroundToy(Vector2 Wanted, Vector2 ArtMin, Vector2 ArtMax);

/// <summary>
/// Lays toys side by side on the ground inside a room of the view, each as near its own spot as the room allows, clear
/// of what already stands there and of each other by a gap. The toys keep their heights: only where along the
/// ground they lie is chosen.
/// </summary>
public static class ToyGround
{
    /// <summary>Each toy's holder position, in order; none when they do not all fit.</summary>
    public static Vector2[]? Place(IReadOnlyList<GroundToy> toys, Rect room, IEnumerable<(Vector2 Min, Vector2 Max)> standing, float gap)
    {
        var taken = standing.ToList();
        var spots = new Vector2[toys.Count];
        var blocked = new List<(float From, float To)>();
        for (var i = 0; i < toys.Count; i++)
        {
            var toy = toys[i];
            var (bottom, top) = (toy.Wanted.Y + toy.ArtMin.Y, toy.Wanted.Y + toy.ArtMax.Y);
            if (bottom < room.Y + gap || top > room.YMax - gap) return null;
            var (lo, hi) = (room.X + gap - toy.ArtMin.X, room.XMax - gap - toy.ArtMax.X);
            // The holder positions at which the toy would come within the gap of something in its band of height.
            blocked.Clear();
            foreach (var (min, max) in taken)
                if (min.Y < top + gap && max.Y > bottom - gap) blocked.Add((min.X - gap - toy.ArtMax.X, max.X + gap - toy.ArtMin.X));
            blocked.Sort();
            float? best = null;
            void Consider(float from, float to)
            {
                if (from > to) return;
                var x = Math.Clamp(toy.Wanted.X, from, to);
                if (best is not { } b || Math.Abs(x - toy.Wanted.X) < Math.Abs(b - toy.Wanted.X)) best = x;
            }
            var start = lo;
            foreach (var (from, to) in blocked)
            {
                Consider(start, Math.Min(from, hi));
                start = Math.Max(start, to);
            }
            Consider(start, hi);
            if (best is not { } spot) return null;
            spots[i] = new Vector2(spot, toy.Wanted.Y);
            taken.Add((spots[i] + toy.ArtMin, spots[i] + toy.ArtMax));
        }
        return spots;
    }
}
