namespace Quillby.Engine;

/// <summary>
/// Where drawing an image can change pixels: square cells holding a texel that is not fully transparent, widened by
/// one texel for the reach of bilinear filtering, joined along each row of cells. Drawing only these leaves every
/// pixel as drawing the whole image would, since a sample that reads only transparent texels blends to nothing;
/// outlines and cut-out art then cost the area they cover rather than their whole square.
/// </summary>
internal sealed class VisibleRegions
{
    public const int CellSize = 16;

    // Smaller images are drawn whole: the saving would not pay for the extra quads.
    private const int MinimumSide = 128;

    // Past this share of the image, one quad is cheaper than many.
    private const float MostlyVisible = 0.85f;

    private readonly bool[] cells;
    private readonly int width;
    private readonly int height;
    private readonly int columns;

    private VisibleRegions(bool[] cells, int width, int height)
    {
        this.cells = cells;
        this.width = width;
        this.height = height;
        columns = (width + CellSize - 1) / CellSize;
        Regions = Join();
    }

    /// <summary>The regions in texels from the bottom-left, or null when the image is best drawn whole.</summary>
    public TexelRect[]? Regions { get; }

    /// <summary>The cells of an image, or null when it is too small to be worth drawing in pieces.</summary>
    /// <param name="opaque">Whether every texel is opaque, so that drawing needs no blending (small images always blend).</param>
    public static VisibleRegions? Find(int width, int height, ReadOnlySpan<byte> rgba, out bool opaque)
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
        return new VisibleRegions(visible, width, height);
    }

    /// <summary>Where either of two images of the same size can change pixels, or null when their sizes differ.</summary>
    public VisibleRegions? Union(VisibleRegions other)
    {
        if (other.width != width || other.height != height) return null;
        var joined = new bool[cells.Length];
        for (var i = 0; i < joined.Length; i++) joined[i] = cells[i] || other.cells[i];
        return new VisibleRegions(joined, width, height);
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

    private TexelRect[]? Join()
    {
        var regions = new List<TexelRect>();
        long area = 0;
        var rows = cells.Length / columns;
        for (var cy = 0; cy < rows; cy++)
        {
            var y0 = cy * CellSize;
            var h = Math.Min(CellSize, height - y0);
            for (var cx = 0; cx < columns; cx++)
            {
                if (!cells[cy * columns + cx]) continue;
                var start = cx;
                while (cx + 1 < columns && cells[cy * columns + cx + 1]) cx++;
                var x0 = start * CellSize;
                var w = Math.Min((cx + 1) * CellSize, width) - x0;
                regions.Add(new TexelRect(x0, y0, w, h));
                area += (long)w * h;
            }
        }
        return area > MostlyVisible * width * height ? null : [.. regions];
    }
}
