namespace Quillby.Engine;

/// <summary>
/// Where drawing an image can change pixels: square cells holding a texel that is not fully transparent, widened by
/// one texel for the reach of bilinear filtering, joined along each row of cells. Drawing only these leaves every
/// pixel as drawing the whole image would, since a sample that reads only transparent texels blends to nothing;
/// outlines and cut-out art then cost the area they cover rather than their whole square.
/// </summary>
internal static class VisibleRegions
{
    public const int CellSize = 16;

    // Smaller images are drawn whole: the saving would not pay for the extra quads.
    private const int MinimumSide = 128;

    // Past this share of the image, one quad is cheaper than many.
    private const float MostlyVisible = 0.85f;

    /// <summary>The regions in texels from the bottom-left, or null when the image is best drawn whole.</summary>
    /// <param name="opaque">Whether every texel is opaque, so that drawing needs no blending (small images always blend).</param>
    public static TexelRect[]? Find(int width, int height, ReadOnlySpan<byte> rgba, out bool opaque)
    {
        opaque = false;
        if (width < MinimumSide || height < MinimumSide) return null;
        var translucent = false;
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        var visible = new bool[columns * rows];
        for (var y = 0; y < height; y++)
        {
            // Image rows run from the top; texel rows from the bottom.
            var texelRow = height - 1 - y;
            var line = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                var alpha = line[x * 4 + 3];
                if (alpha != 0) MarkAround(visible, columns, rows, x, texelRow);
                translucent |= alpha != 255;
            }
        }
        opaque = !translucent;
        return Join(visible, columns, rows, width, height);
    }

    /// <summary>The cell of the texel and any neighbour cell within one texel of it.</summary>
    private static void MarkAround(bool[] visible, int columns, int rows, int x, int y)
    {
        int cx = x / CellSize, cy = y / CellSize;
        int left = x % CellSize == 0 && cx > 0 ? cx - 1 : cx, right = x % CellSize == CellSize - 1 && cx < columns - 1 ? cx + 1 : cx;
        int below = y % CellSize == 0 && cy > 0 ? cy - 1 : cy, above = y % CellSize == CellSize - 1 && cy < rows - 1 ? cy + 1 : cy;
        for (var j = below; j <= above; j++)
            for (var i = left; i <= right; i++)
                visible[j * columns + i] = true;
    }

    private static TexelRect[]? Join(bool[] visible, int columns, int rows, int width, int height)
    {
        var regions = new List<TexelRect>();
        long area = 0;
        for (var cy = 0; cy < rows; cy++)
        {
            var y0 = cy * CellSize;
            var h = Math.Min(CellSize, height - y0);
            for (var cx = 0; cx < columns; cx++)
            {
                if (!visible[cy * columns + cx]) continue;
                var start = cx;
                while (cx + 1 < columns && visible[cy * columns + cx + 1]) cx++;
                var x0 = start * CellSize;
                var w = Math.Min((cx + 1) * CellSize, width) - x0;
                regions.Add(new TexelRect(x0, y0, w, h));
                area += (long)w * h;
            }
        }
        return area > MostlyVisible * width * height ? null : [.. regions];
    }
}
