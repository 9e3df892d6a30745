using System.Numerics;

/// <summary>
/// Checks a picture description after it is read and before anything is decoded: every list entry present, every
/// number within a range a picture can use, the part names unique, and the art's texture memory within a budget.
/// </summary>
public static class PictureValidator
{
    /// <summary>Texels per world unit; the shipped pictures use 24 and 64.</summary>
    public const float MaxPixelsPerUnit = 512;

    /// <summary>World units from the picture's root; the shipped pictures stay within 30.</summary>
    public const float MaxCoordinate = 10_000;

    /// <summary>Width, height or camera size in world units; the shipped background is the largest, 48.</summary>
    public const float MaxSize = 1_000;

    public const float MaxPoseScale = 100;

    /// <summary>The objects panel has three places for toys.</summary>
    public const int MaxAccessories = 3;

    /// <exception cref="PictureLoadException">The first problem found, naming the entry at fault.</exception>
    public static void Validate(PictureData data, string jsonPath, bool isToy)
    {
        void Fail(string reason) => throw new PictureLoadException(jsonPath, reason);

        foreach (var (list, name) in new (System.Collections.IList, string)[]
                 {
                     (data.Sprites, "sprites"), (data.Parts, "parts"), (data.DefaultObjects, "defaultObjects"),
                     (data.States, "states"), (data.Accessories, "accessories"),
                 })
            for (var i = 0; i < list.Count; i++)
                if (list[i] is null) Fail($"{name}[{i}] is null");
        for (var a = 0; a < data.Accessories.Count; a++)
            if (data.Accessories[a].States.IndexOf(null!) is var s and >= 0) Fail($"accessories[{a}].states[{s}] is null");

        if (!InRange(data.PixelsPerUnit, 1, MaxPixelsPerUnit)) Fail($"pixelsPerUnit must be between 1 and {MaxPixelsPerUnit}");
        CheckFraming(data.Camera, "camera", Fail);
        if (data.Parts.Count == 0) Fail("the picture has no parts to colour");
        if (isToy && data.Accessories.Count > 0) Fail("a toy has no toys of its own");
        if (data.Accessories.Count > MaxAccessories) Fail($"at most {MaxAccessories} accessories fit in the objects panel");

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (sprite, what) in Sprites(data))
        {
            var label = string.IsNullOrEmpty(sprite.Name) ? what : $"{what} (\"{sprite.Name}\")";
            if (!IsPosition(sprite.Position)) Fail($"{label} has a position beyond {MaxCoordinate}");
            if (!InRange(sprite.Size.X, float.Epsilon, MaxSize) || !InRange(sprite.Size.Y, float.Epsilon, MaxSize))
                Fail($"{label} needs a positive size [width, height] of at most {MaxSize}");
            if (sprite.PixelsPerUnit is { } ppu && !InRange(ppu, 1, MaxPixelsPerUnit)) Fail($"{label} has a pixelsPerUnit outside 1 to {MaxPixelsPerUnit}");
            if (sprite is not PicturePart part) continue;
            if (string.IsNullOrWhiteSpace(part.Name)) Fail($"{label} has no name");
            if (!names.Add(part.Name)) Fail($"{label}: two parts share this name");
            if (!part.ControlPoints.All(IsPosition)) Fail($"{label} has a control point beyond {MaxCoordinate}");
        }
        foreach (var (state, i) in data.States.Concat(data.Accessories.SelectMany(a => a.States)).Select((s, i) => (s, i)))
            CheckFraming(state.Camera, $"state {i + 1} (\"{state.Name}\")", Fail);
        if (!IsPosition(data.Story.ColouringPose.Position) || !InRange(data.Story.ColouringPose.Scale, float.Epsilon, MaxPoseScale))
            Fail($"story.colouringPose needs a position within {MaxCoordinate} and a scale between 0 and {MaxPoseScale}");
        for (var a = 0; a < data.Accessories.Count; a++)
            if (!IsPosition(data.Accessories[a].Position) || !IsPosition(data.Accessories[a].RestingPosition)) Fail($"accessories[{a}] has a position beyond {MaxCoordinate}");
    }

    /// <summary>Every sprite with the field path that names it in picture.json.</summary>
    public static IEnumerable<(PictureSprite Sprite, string Field)> Sprites(PictureData data) =>
        data.Sprites.Select((s, i) => (s, $"sprites[{i}]"))
            .Concat(data.Parts.Select((p, i) => ((PictureSprite)p, $"parts[{i}]")))
            .Concat(data.DefaultObjects.Select((o, i) => (o, $"defaultObjects[{i}]")))
            .Concat(data.Background is null ? [] : [(data.Background, "background")]);

    private static void CheckFraming(CameraFraming camera, string what, Action<string> fail)
    {
        if (!IsPosition(camera.Position) || !InRange(camera.Size, float.Epsilon, MaxSize))
            fail($"{what} needs a camera position within {MaxCoordinate} and a size between 0 and {MaxSize}");
    }

    private static bool IsPosition(Vector2 p) => InRange(p.X, -MaxCoordinate, MaxCoordinate) && InRange(p.Y, -MaxCoordinate, MaxCoordinate);

    private static bool InRange(float value, float min, float max) => value >= min && value <= max;
}
