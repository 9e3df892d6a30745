using System.Text.Json;

namespace Quillby.Game.Tests;

/// <summary>The repository's assets folder, found above the test binaries, and the pictures it ships.</summary>
public static class TestAssets
{
    public static string Folder { get; } = Find();

    public static string PicturesFolder => Path.Combine(Folder, "pictures");

    /// <summary>The ids of the shipped pictures, in the catalogue's order.</summary>
    public static TheoryData<string> Pictures
    {
        get
        {
            using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(PicturesFolder, "catalogue.json")));
            return new TheoryData<string>(catalogue.RootElement.GetProperty("pictures").EnumerateArray().Select(p => p.GetString()!));
        }
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "pictures", "kitten", "picture.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/ was not found above " + AppContext.BaseDirectory);
    }
}
