/*
 * Writes a complete small picture to a temp folder of its own, so that loading can be tested
 * against real files. The constructor lays down the JSON, drawings, animation, toy and sound; a
 * test then uses Edit to change picture.json or Write to replace or add a file, and Dispose
 * deletes the whole tree. The paths in the JSON and the files written by the constructor must
 * match, or the picture is broken before a test touches it.
 */
namespace Quillby.Game.Tests.Painting;

/// <summary>
/// A small picture in an assets folder of its own: one part, a story sound, a controller with one clip whose event
/// plays that sound, and one toy in a folder of its own. Tests break one piece of it at a time.
/// </summary>
public sealed class PictureFixture : IDisposable
{
    public const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#fff"/></svg>""";

    /// <summary>
    /// Drawings, the controller and the toy folder are named relative to the picture's folder,
    /// sounds relative to the assets folder above it, and the constructor places them accordingly.
    /// </summary>
    public const string Json = """
        {
          "id": "cat", "name": "Cat", "pixelsPerUnit": 16,
          "camera": { "position": [0, 0], "size": 5 },
          "sprites": [ { "name": "Paper", "sprite": "paper.svg", "position": [0, 0], "size": [2, 2] } ],
          "parts": [ { "name": "Head", "sprite": "head.svg", "outline": "head-outline.svg", "position": [0, 0], "size": [2, 2],
                       "controlPoints": [[0, 0.5], [0.5, 0]] } ],
          "story": { "startClip": "sounds/hello.ogg", "endTrigger": "", "controller": "animations/cat.controller.json",
                     "colouringPose": { "position": [1, 0], "scale": 0.5 } },
          "states": [ { "name": "Head", "trigger": "", "startClip": "sounds/hello.ogg", "camera": { "position": [0, 0], "size": 3 } } ],
          "accessories": [ { "name": "Ball", "picture": "ball.svg", "folder": "toys/ball", "position": [1, 1],
                             "states": [ { "name": "BallPart", "trigger": "", "camera": { "position": [1, 1], "size": 2 } } ] } ]
        }
        """;

    /// <summary>
    /// The part's name is what the accessory's state in the outer JSON refers to, so the two must
    /// change together.
    /// </summary>
    public const string ToyJson = """
        { "id": "ball", "name": "Ball", "pixelsPerUnit": 16,
          "parts": [ { "name": "BallPart", "sprite": "ball.svg", "position": [0, 0], "size": [1, 1], "controlPoints": [[0, 0.3]] } ] }
        """;

    public PictureFixture()
    {
        Write("picture.json", Json);
        foreach (var svg in new[] { "paper.svg", "head.svg", "head-outline.svg", "ball.svg", "toys/ball/ball.svg" }) Write(svg, Svg);
        Write("toys/ball/picture.json", ToyJson);
        Write("animations/cat.controller.json", """{ "default": "Idle", "states": [ { "name": "Idle", "clip": "idle" } ] }""");
        Write("animations/idle.json", """
            { "length": 1, "loop": true, "tracks": [ { "path": "", "scale": [[0, 1]] } ],
              "events": [ { "time": 0.5, "function": "PlayAudio", "clip": "sounds/hello.ogg" } ] }
            """);
        // The sound lies outside the picture's folder, so Write, which works relative to that
        // folder, is not used. A shipped clip is copied to have real audio data.
        Directory.CreateDirectory(Path.Combine(Assets, "sounds"));
        File.Copy(Path.Combine(TestAssets.Folder, "sounds", "effects", "click.ogg"), Path.Combine(Assets, "sounds", "hello.ogg"));
    }

    /// <summary>
    /// Set before the constructor's body runs and then fixed, as the other paths are worked out
    /// from it on each use.
    /// </summary>
    public string Assets { get; } = Path.Combine(Path.GetTempPath(), "quillby-fixture-" + Guid.NewGuid().ToString("N"));
    public string Pictures => Path.Combine(Assets, "pictures");
    public string Folder => Path.Combine(Pictures, "cat");
    public string JsonPath => Of(PictureLoader.FileName);

    public string Of(string relative) => Path.Combine(Folder, relative);

    public void Write(string relative, string text)
    {
        var path = Of(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Replaces one exact piece of picture.json.</summary>
    public void Edit(string from, string to)
    {
        var json = File.ReadAllText(JsonPath);
        // Fails the test when the text is not there, where Replace would quietly leave the picture
        // whole. Replace changes every match: "sounds/hello.ogg" alone would hit both the story's
        // clip and the state's.
        Assert.Contains(from, json);
        File.WriteAllText(JsonPath, json.Replace(from, to));
    }

    public void Dispose()
    {
        if (Directory.Exists(Assets)) Directory.Delete(Assets, recursive: true);
    }
}
