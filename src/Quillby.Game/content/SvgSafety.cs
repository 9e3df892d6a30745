using System.Text.RegularExpressions;
using System.Xml;

/// <summary>
/// Checks a picture's SVG before the SVG library sees it. The library recurses once per level of nesting (deep
/// files overflow the stack), draws every reference in full (a few levels of doubled &lt;use&gt;s take minutes) and
/// follows links to files and web addresses; art people share must stay inside its own file and within bounds.
/// </summary>
public static partial class SvgSafety
{
    /// <summary>
    /// Levels of elements, counting the ones references bring in. The shipped art nests 4 deep, drawing tools rarely
    /// beyond 20; the library's stack gives out in the thousands.
    /// </summary>
    public const int MaxDepth = 128;

    /// <summary>Elements as written; the shipped art has at most 25.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Elements as drawn, each reference counted with everything it brings in.</summary>
    public const long MaxDrawnElements = 50_000;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private static readonly string[] RasterData = ["data:image/png", "data:image/jpeg", "data:image/gif", "data:image/webp"];

    /// <exception cref="InvalidDataException">The text is not SVG, reaches outside itself or exceeds a limit; the message says which.</exception>
    public static void Check(string text)
    {
        var (nodes, ids) = Read(text);
        Measure(nodes, ids);
    }

    private sealed class Node(string name)
    {
        public string Name { get; } = name;
        public List<int> Children { get; } = [];
        public List<string> References { get; } = [];
    }

    private static (List<Node> Nodes, Dictionary<string, int> Ids) Read(string text)
    {
        var nodes = new List<Node>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new Stack<int>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement) open.Pop();
                else if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && nodes[open.Peek()].Name == "style") CheckStyle(reader.Value, nodes[open.Peek()]);
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (nodes.Count == 0 && reader.LocalName != "svg") throw new InvalidDataException($"not an SVG image (its root is <{reader.LocalName}>)");
                if (nodes.Count >= MaxElements) throw new InvalidDataException($"more than {MaxElements} elements");
                if (open.Count >= MaxDepth) throw new InvalidDataException($"elements nested more than {MaxDepth} deep");
                var node = new Node(reader.LocalName);
                var index = nodes.Count;
                nodes.Add(node);
                if (open.Count > 0) nodes[open.Peek()].Children.Add(index);
                ReadAttributes(reader, node, index, ids);
                if (!reader.IsEmptyElement) open.Push(index);
            }
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"not a readable SVG image ({e.Message})", e);
        }
        if (nodes.Count == 0) throw new InvalidDataException("not an SVG image (no elements)");
        return (nodes, ids);
    }

    private static void ReadAttributes(XmlReader reader, Node node, int index, Dictionary<string, int> ids)
    {
        while (reader.MoveToNextAttribute())
        {
            var value = reader.Value;
            if (reader.LocalName == "id") ids.TryAdd(value, index);
            if (reader.LocalName == "href")
            {
                var link = value.Trim();
                if (link.StartsWith('#')) node.References.Add(link[1..]);
                else if (!(node.Name == "image" && RasterData.Any(d => link.StartsWith(d, StringComparison.OrdinalIgnoreCase))))
                    throw new InvalidDataException($"<{node.Name}> links to \"{Shorten(link)}\" outside the file");
            }
            else CheckStyle(value, node);
        }
        reader.MoveToElement();
    }

    /// <summary>CSS reaches out through url(...) and @import; only references to the file's own elements may stay.</summary>
    private static void CheckStyle(string css, Node node)
    {
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"<{node.Name}> imports a style sheet");
        foreach (Match m in UrlPattern().Matches(css))
        {
            var target = m.Groups[1].Value.Trim().Trim('"', '\'').Trim();
            if (!target.StartsWith('#')) throw new InvalidDataException($"<{node.Name}> links to \"{Shorten(target)}\" outside the file");
            node.References.Add(target[1..]);
        }
    }

    [GeneratedRegex(@"url\s*\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    /// <summary>How many elements and levels each element stands for once its references are drawn in, depth first.</summary>
    private static void Measure(List<Node> nodes, Dictionary<string, int> ids)
    {
        const byte Visiting = 1, Done = 2;
        var drawn = new long[nodes.Count];
        var depth = new int[nodes.Count];
        var state = new byte[nodes.Count];
        var work = new Stack<(int Node, bool Expanded)>();
        work.Push((0, false));
        while (work.Count > 0)
        {
            var (i, expanded) = work.Pop();
            var node = nodes[i];
            var targets = node.References.Select(r => ids.TryGetValue(r, out var t) ? t : -1).Where(t => t >= 0);
            if (!expanded)
            {
                if (state[i] == Done) continue;
                state[i] = Visiting;
                work.Push((i, true));
                foreach (var next in node.Children.Concat(targets))
                {
                    if (state[next] == Visiting) throw new InvalidDataException($"<{nodes[next].Name}> refers to itself");
                    if (state[next] != Done) work.Push((next, false));
                }
                continue;
            }
            long total = 1;
            var deepest = 0;
            foreach (var next in node.Children.Concat(targets))
            {
                total += drawn[next];
                deepest = Math.Max(deepest, depth[next]);
            }
            if (total > MaxDrawnElements) throw new InvalidDataException($"references draw more than {MaxDrawnElements} elements");
            if (deepest + 1 > MaxDepth) throw new InvalidDataException($"references nest elements more than {MaxDepth} deep");
            drawn[i] = total;
            depth[i] = deepest + 1;
            state[i] = Done;
        }
    }

    private static string Shorten(string link) => link.Length <= 60 ? link : link[..60] + "...";
}
