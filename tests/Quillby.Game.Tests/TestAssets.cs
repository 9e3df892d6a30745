namespace Quillby.Game.Tests;

/// <summary>The repository's assets folder, found above the test binaries.</summary>
public static class TestAssets
{
    public static string Folder { get; } = Find();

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
