/// <summary>
/// The enclosed regions of a page's line art: ink found by a threshold on darkness, small breaks in the lines closed,
/// the white areas labelled, the background (what touches the page's border) and specks dropped, regions too small
/// for a finger merged into the neighbour they share most line with, and at most <see cref="MaxParts"/> kept.
/// </summary>
public sealed class PageRegions
{
    public const int MaxParts = 12;
    /// <summary>Darkness from which a pixel is line on a page with black ink.</summary>
    public const byte InkThreshold = 128;

    /// <summary>A page darker than this is a photo or a filled-in drawing, not line art.</summary>
    public const double MaxInkShare = 0.45;

    /// <summary>A line drawing has tens of regions, a dense pattern hundreds; thousands are a photo's grain.</summary>
    public const int MaxRawRegions = 2000;

    private readonly int width, height;
    private readonly int[] label;   // 0 background or line, else region id
    private readonly List<Region> regions = [];

    public int Width => width;
    public int Height => height;

    /// <summary>Darkness from which a pixel is line: half of the page's darkest ink, so pale pencil or grey lines count too.</summary>
    public byte Threshold { get; }

    /// <summary>The kept regions, largest first.</summary>
    public IReadOnlyList<Region> Parts { get; }

    public sealed class Region(int id)
    {
        public int Id { get; } = id;
        public int Area { get; set; }
        public int MinX { get; set; } = int.MaxValue;
        public int MinY { get; set; } = int.MaxValue;
        public int MaxX { get; set; } = -1;
        public int MaxY { get; set; } = -1;
        internal Region? MergedInto { get; set; }
    }

    /// <param name="minPartArea">Pixels a region needs to be coloured on its own; smaller ones join a neighbour.</param>
    /// <param name="speckArea">Pixels below which a region is a speck (a dot, a letter's hole) and is dropped.</param>
    /// <exception cref="PageException">The page is too dark, has thousands of tiny regions, or no region to colour.</exception>
    public PageRegions(PageImage page, int minPartArea, int speckArea, int gapRadius = 1)
    {
        (width, height) = (page.Width, page.Height);
        var n = width * height;
        var ink = new bool[n];
        var inkCount = 0;
        Threshold = ThresholdOf(page);
        for (var i = 0; i < n; i++)
            if (page.Ink[i] >= Threshold) { ink[i] = true; inkCount++; }
        if (inkCount > MaxInkShare * n)
            throw new PageException("That picture is too dark to colour. Choose a line drawing: dark lines on white paper.");
        if (inkCount == 0)
            throw new PageException("That page is empty. Choose a page with a drawing on it.");

        // A line thickened by the gap radius closes a break of up to twice that; the regions grow back over it later.
        var closed = Dilate(ink, gapRadius);
        label = new int[n];
        var queue = new int[n];
        var background = new HashSet<int>();
        for (var start = 0; start < n; start++)
        {
            if (closed[start] || label[start] != 0) continue;
            var region = new Region(regions.Count + 1);
            regions.Add(region);
            label[start] = region.Id;
            int head = 0, tail = 0;
            queue[tail++] = start;
            var touchesBorder = false;
            while (head < tail)
            {
                var p = queue[head++];
                int x = p % width, y = p / width;
                region.Area++;
                if (x < region.MinX) region.MinX = x;
                if (x > region.MaxX) region.MaxX = x;
                if (y < region.MinY) region.MinY = y;
                if (y > region.MaxY) region.MaxY = y;
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1) touchesBorder = true;
                if (x > 0) Visit(p - 1);
                if (x < width - 1) Visit(p + 1);
                if (y > 0) Visit(p - width);
                if (y < height - 1) Visit(p + width);
            }
            if (touchesBorder) background.Add(region.Id);

            void Visit(int q)
            {
                if (closed[q] || label[q] != 0) return;
                label[q] = region.Id;
                queue[tail++] = q;
            }
        }
        var inside = regions.Where(r => !background.Contains(r.Id)).ToList();
        if (regions.Count > MaxRawRegions)
            throw new PageException("That picture has thousands of tiny specks, like a photo. Choose a line drawing with a few big shapes.");

        foreach (var id in background) regions[id - 1].MergedInto = Dropped;
        foreach (var r in inside.Where(r => r.Area < speckArea)) r.MergedInto = Dropped;
        Grow(gapRadius + 2);
        MergeSmall(minPartArea);
        Parts = [.. Kept().OrderByDescending(r => r.Area).ThenBy(r => r.MinY)];
        if (Parts.Count == 0)
            throw new PageException("No closed shapes to colour were found on that page. Choose a drawing whose lines join up into shapes.");
    }

    public static byte ThresholdOf(PageImage page)
    {
        var counts = new int[256];
        foreach (var v in page.Ink) counts[v]++;
        // The darkest ink that a few hundred pixels share, so one dark speck of dust does not set it.
        var enough = Math.Max(1, page.Ink.Length / 2000);
        var darkest = 255;
        for (var seen = 0; darkest > 0 && (seen += counts[darkest]) < enough; darkest--) { }
        return (byte)Math.Clamp(darkest / 2, 24, InkThreshold);
    }

    /// <summary>The region id a pixel belongs to once merges are followed; 0 for none.</summary>
    public int RegionAt(int x, int y) => Owner(label[y * width + x])?.Id ?? 0;

    /// <summary>Whether a pixel is part of a region: the mask its sprite is made from.</summary>
    public bool IsIn(Region region, int x, int y) => x >= 0 && y >= 0 && x < width && y < height && Owner(label[y * width + x]) == region;

    private static readonly Region Dropped = new(-1);

    private Region? Owner(int id)
    {
        if (id == 0) return null;
        var r = regions[id - 1];
        while (r.MergedInto is { } next) r = next;
        return r == Dropped ? null : r;
    }

    private IEnumerable<Region> Kept() => regions.Where(r => r.MergedInto is null);

    private bool[] Dilate(bool[] ink, int radius)
    {
        if (radius <= 0) return ink;
        // Separable square dilation: rows, then columns.
        var rows = new bool[ink.Length];
        for (var y = 0; y < height; y++)
        {
            var last = int.MinValue / 2;
            for (var x = 0; x < width; x++)
            {
                if (ink[y * width + x]) last = x;
                rows[y * width + x] = x - last <= radius;
            }
            var next = int.MaxValue / 2;
            for (var x = width - 1; x >= 0; x--)
            {
                if (ink[y * width + x]) next = x;
                if (next - x <= radius) rows[y * width + x] = true;
            }
        }
        var result = new bool[ink.Length];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                if (!rows[y * width + x]) continue;
                for (var d = Math.Max(0, y - radius); d <= Math.Min(height - 1, y + radius); d++) result[d * width + x] = true;
            }
        return result;
    }

    /// <summary>Regions grow into the lines and closed gaps around them, so paint reaches under the line art.</summary>
    private void Grow(int steps)
    {
        var frontier = new List<int>();
        for (var p = 0; p < label.Length; p++)
            if (label[p] != 0 && Owner(label[p]) is not null) frontier.Add(p);
        for (var s = 0; s < steps && frontier.Count > 0; s++)
        {
            var next = new List<int>();
            foreach (var p in frontier)
            {
                int x = p % width, y = p / width, id = label[p];
                if (x > 0) Claim(p - 1);
                if (x < width - 1) Claim(p + 1);
                if (y > 0) Claim(p - width);
                if (y < height - 1) Claim(p + width);

                void Claim(int q)
                {
                    // The page's edge is background's, even under a line drawn along it.
                    if (label[q] != 0 || q % width == 0 || q % width == width - 1 || q < width || q >= label.Length - width) return;
                    label[q] = id;
                    var r = regions[id - 1];
                    r.Area++;
                    (r.MinX, r.MaxX) = (Math.Min(r.MinX, q % width), Math.Max(r.MaxX, q % width));
                    (r.MinY, r.MaxY) = (Math.Min(r.MinY, q / width), Math.Max(r.MaxY, q / width));
                    next.Add(q);
                }
            }
            frontier = next;
        }
    }

    /// <summary>Regions too small to colour, smallest first, join the neighbour they share most edge with; then the smallest until at most the cap remain.</summary>
    private void MergeSmall(int minPartArea)
    {
        while (true)
        {
            var kept = Kept().ToList();
            var smallest = kept.Where(r => r.Area < minPartArea).OrderBy(r => r.Area).FirstOrDefault()
                           ?? (kept.Count > MaxParts ? kept.OrderBy(r => r.Area).First() : null);
            if (smallest is null) return;
            var into = BestNeighbour(smallest);
            smallest.MergedInto = into ?? Dropped;
            if (into is null) continue;
            into.Area += smallest.Area;
            (into.MinX, into.MinY) = (Math.Min(into.MinX, smallest.MinX), Math.Min(into.MinY, smallest.MinY));
            (into.MaxX, into.MaxY) = (Math.Max(into.MaxX, smallest.MaxX), Math.Max(into.MaxY, smallest.MaxY));
        }
    }

    /// <summary>The kept region met most often a short way across the line from the region's edge.</summary>
    private Region? BestNeighbour(Region region, int reach = 8)
    {
        var counts = new Dictionary<Region, int>();
        for (var y = Math.Max(0, region.MinY - 1); y <= Math.Min(height - 1, region.MaxY + 1); y++)
            for (var x = Math.Max(0, region.MinX - 1); x <= Math.Min(width - 1, region.MaxX + 1); x++)
            {
                if (Owner(label[y * width + x]) != region) continue;
                foreach (var (dx, dy) in Directions)
                {
                    if (x + dx < 0 || y + dy < 0 || x + dx >= width || y + dy >= height || Owner(label[(y + dy) * width + x + dx]) == region) continue;
                    // Step across the line to whatever lies beyond it.
                    for (var k = 1; k <= reach; k++)
                    {
                        int qx = x + dx * k, qy = y + dy * k;
                        if (qx < 0 || qy < 0 || qx >= width || qy >= height) break;
                        var other = Owner(label[qy * width + qx]);
                        if (other is null || other == region)
                        {
                            if (label[qy * width + qx] != 0) break; // background or a dropped speck
                            continue;
                        }
                        counts[other] = counts.GetValueOrDefault(other) + 1;
                        break;
                    }
                }
            }
        return counts.Count == 0 ? null : counts.MaxBy(c => c.Value).Key;
    }

    private static readonly (int, int)[] Directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];
}
