using SkiaSharp;

/// <summary>
/// A pixel mask as a path: every boundary between a pixel inside and one outside is walked into closed loops, the
/// loops simplified to within a fraction of a pixel, and filled even-odd, so holes (a region drawn inside another)
/// stay open whatever way the loops are joined where two pixels meet at a corner.
/// </summary>
public static class MaskOutline
{
    public static SKPath Trace(Func<int, int, bool> inside, int minX, int minY, int maxX, int maxY, float tolerance = 0.7f)
    {
        var w = maxX - minX + 1;
        var vertices = (w + 1) * (maxY - minY + 2);
        // Each corner has at most two boundary edges leaving it (two where pixels touch diagonally).
        var outgoing = new int[vertices * 2];
        Array.Fill(outgoing, -1);
        int Vertex(int x, int y) => (y - minY) * (w + 1) + (x - minX);
        void Edge(int from, int to) => outgoing[outgoing[from * 2] < 0 ? from * 2 : from * 2 + 1] = to;
        var starts = new List<int>();
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                if (!inside(x, y)) continue;
                // Clockwise on screen (y down), the inside on the right.
                if (!inside(x, y - 1)) { Edge(Vertex(x, y), Vertex(x + 1, y)); starts.Add(Vertex(x, y)); }
                if (!inside(x + 1, y)) Edge(Vertex(x + 1, y), Vertex(x + 1, y + 1));
                if (!inside(x, y + 1)) Edge(Vertex(x + 1, y + 1), Vertex(x, y + 1));
                if (!inside(x - 1, y)) Edge(Vertex(x, y + 1), Vertex(x, y));
            }

        var builder = new SKPathBuilder();
        var loop = new List<SKPoint>();
        foreach (var start in starts)
        {
            if (outgoing[start * 2] < 0 && outgoing[start * 2 + 1] < 0) continue;
            loop.Clear();
            var at = start;
            while (true)
            {
                var slot = outgoing[at * 2] >= 0 ? at * 2 : outgoing[at * 2 + 1] >= 0 ? at * 2 + 1 : -1;
                if (slot < 0) break;
                loop.Add(new SKPoint(minX + at % (w + 1), minY + at / (w + 1)));
                var next = outgoing[slot];
                outgoing[slot] = -1;
                at = next;
                if (at == start) break;
            }
            var points = Simplify(loop, tolerance);
            if (points.Count < 3) continue;
            builder.MoveTo(points[0]);
            for (var i = 1; i < points.Count; i++) builder.LineTo(points[i]);
            builder.Close();
        }
        var path = builder.Detach();
        path.FillType = SKPathFillType.EvenOdd;
        return path;
    }

    /// <summary>A closed loop with the corners of its pixel steps smoothed away (Douglas-Peucker from its two furthest-apart corners).</summary>
    private static List<SKPoint> Simplify(List<SKPoint> loop, float tolerance)
    {
        if (loop.Count < 4) return [.. loop];
        var far = 0;
        for (var i = 1; i < loop.Count; i++)
            if (SKPoint.DistanceSquared(loop[i], loop[0]) > SKPoint.DistanceSquared(loop[far], loop[0])) far = i;
        var keep = new bool[loop.Count];
        keep[0] = keep[far] = true;
        Mark(loop, 0, far, tolerance, keep);
        Mark(loop, far, loop.Count, tolerance, keep);
        var result = new List<SKPoint>();
        for (var i = 0; i < loop.Count; i++) if (keep[i]) result.Add(loop[i]);
        return result;
    }

    private static void Mark(List<SKPoint> loop, int from, int to, float tolerance, bool[] keep)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2) continue;
            var (p, q) = (loop[a], loop[b % loop.Count]);
            var (best, bestAt) = (-1f, -1);
            for (var i = a + 1; i < b; i++)
            {
                var d = Distance(loop[i], p, q);
                if (d > best) (best, bestAt) = (d, i);
            }
            if (best <= tolerance) continue;
            keep[bestAt] = true;
            stack.Push((a, bestAt));
            stack.Push((bestAt, b));
        }
    }

    private static float Distance(SKPoint p, SKPoint a, SKPoint b)
    {
        var (dx, dy) = (b.X - a.X, b.Y - a.Y);
        var length = MathF.Sqrt(dx * dx + dy * dy);
        if (length < 1e-6f) return SKPoint.Distance(p, a);
        return MathF.Abs(dy * (p.X - a.X) - dx * (p.Y - a.Y)) / length;
    }
}
