namespace Quillby.Engine.Tests.Audio;

/// <summary>The repository's sound files, and small made-up clips whose samples are easy to predict.</summary>
internal static class SoundFixtures
{
    public static string Asset(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", relative);
            if (File.Exists(Path.Combine(dir.FullName, "Quillby.slnx")) && File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"assets/{relative} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>A mono clip holding one value throughout, so a mix of them is a sum of constants.</summary>
    public static AudioClip Level(float seconds, float value = 0.5f, int rate = 1000, string name = "level") =>
        new(name, Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray(), 1, rate);

}

/// <summary>A folder of its own under the system's temporary folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "quillby-audio-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
