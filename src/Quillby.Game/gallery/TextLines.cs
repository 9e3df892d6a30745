using Quillby.Engine;

/// <summary>Breaks interface text, which draws on one line, into lines no wider than a box.</summary>
public static class TextLines
{
    /// <summary>The width of <paramref name="text"/> in the interface font, in the units of <paramref name="fontSize"/>; a rough guess where the font cannot be read.</summary>
    public static float Measure(string text, float fontSize)
    {
        try { return TextRasterizer.Measure(Path.Combine(App.AssetsFolder, Text.DefaultFont), text, fontSize); }
        catch (InvalidDataException) { return text.Length * fontSize * 0.6f + 2; }
    }

    /// <summary>
    /// Lines between words, each no wider than <paramref name="width"/>; a word wider than a whole line (a long file
    /// name) is broken after a '/' where it can be, else between letters.
    /// </summary>
    public static List<string> Break(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate) <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) lines.Add(current);
            current = word;
            while (current.Length > 1 && measure(current) > width)
            {
                var cut = Fitting(current, width, measure);
                lines.Add(current[..cut]);
                current = current[cut..];
            }
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    /// <summary>How much of an over-long word fits on a line: up to its last fitting '/', else as many letters as fit (at least one).</summary>
    private static int Fitting(string word, float width, Func<string, float> measure)
    {
        var fits = 1;
        while (fits < word.Length && measure(word[..(fits + 1)]) <= width) fits++;
        var slash = word.LastIndexOf('/', fits - 1);
        return slash > 0 ? slash + 1 : fits;
    }
}
