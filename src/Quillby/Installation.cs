namespace Quillby;

/// <summary>The folders of the game's own files; without one the window would open blank, so the game says so and stops.</summary>
internal static class Installation
{
    private static readonly string[] Folders = ["pictures", "ui", "shaders", "fonts"];

    // Without the catalogue the selection screen would offer nothing to colour.
    private static readonly string[] Files = ["pictures/catalogue.json"];

    public static string? FindProblem(string assetsFolder)
    {
        if (!Directory.Exists(assetsFolder)) return $"The game's files are incomplete: {assetsFolder} is missing; reinstall the game";
        var missing = Folders.Select(f => Path.Combine(assetsFolder, f)).FirstOrDefault(f => !Directory.Exists(f))
                      ?? Files.Select(f => Path.Combine(assetsFolder, f)).FirstOrDefault(f => !File.Exists(f));
        return missing is null ? null : $"The game's files are incomplete: {missing} is missing; reinstall the game";
    }
}
