using Quillby.Engine;

/// <summary>One thing wrong with a picture: the file and the field at fault, and what is wrong.</summary>
public sealed record PictureProblem(string File, string Field, string Message)
{
    public override string ToString() => $"{File}: {Field}: {Message}";
}

/// <summary>What the checker found: the problems, and the figures a maker wants to see when all is well.</summary>
public sealed record PictureReport(IReadOnlyList<PictureProblem> Problems, double EstimatedMinutes, double PaintBufferMiB);

/// <summary>
/// Checks a picture folder before it ships: it loads (every art, sound and animation file named exists), its parts
/// are tight squares with control points along their outlines, every story step names a part and a reaction the
/// kitten has, its three toys are complete, and the story plays for a few minutes at a child's pace.
/// </summary>
public static class PictureChecker
{
    public const int MinParts = 7, MaxParts = 10, MinSteps = 6, MaxSteps = 9;
    public const double MinMinutes = 3, MaxMinutes = 6, MaxPaintBufferMiB = 64;
    public const string Thumbnail = "thumbnail.svg";

    /// <summary>Empty border allowed beyond the art's longer side, in world units: the outline's glow and a little more.</summary>
    private const float MaxSlack = 0.75f;

    /// <summary>A control point may lie this far inside the part's edge, in world units, and still be met by a stroke along it.</summary>
    private const float MaxInset = BorderPoint.Reach + 0.1f;

    /// <summary>
    /// No stretch of a part's edge may lie further than this from a control point, in world units, or a child could
    /// finish the part with it uncoloured; a sliver between two parts drawn over it is too thin to hold a point.
    /// </summary>
    private const float MaxGap = 5 * BorderPoint.Reach;

    private static readonly string[] ToyTriggers = ["Anim_Coloring_{0}", "Animation_{0}"];

    public static PictureReport Check(string folder, string? assetsFolder = null)
    {
        // The form a shell's completion types ends in a slash; it names the same folder, whose parent holds the sounds.
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var problems = new List<PictureProblem>();
        var json = Path.Combine(folder, PictureLoader.FileName);
        LoadedPicture picture;
        // The game shows a picture without a sound or a toy it cannot read, with a warning; a shipped one has them all.
        var warnings = new List<string>();
        try { picture = PictureLoader.Load(folder, assetsFolder, warn: warnings.Add); }
        catch (PictureLoadException e)
        {
            problems.Add(new PictureProblem(e.File, "file", e.Message[(e.File.Length + 2)..]));
            return new PictureReport(problems, 0, 0);
        }
        void Add(string field, string message) => problems.Add(new PictureProblem(json, field, message));
        foreach (var warning in warnings) Add("load", warning);

        var data = picture.Data;
        // An added page is as many parts as its drawing has, one step each, and has no toys.
        var (minParts, maxParts) = data.AddedPage ? (1, PageRegions.MaxParts) : (MinParts, MaxParts);
        var (minSteps, maxSteps) = data.AddedPage ? (data.Parts.Count, data.Parts.Count) : (MinSteps, MaxSteps);
        if (data.Parts.Count < minParts || data.Parts.Count > maxParts) Add("parts", $"{data.Parts.Count} parts; a picture has {minParts} to {maxParts}");
        CheckParts(picture, problems);
        if (data.States.Count < minSteps || data.States.Count > maxSteps) Add("states", $"{data.States.Count} steps; a story has {minSteps} to {maxSteps}");
        CheckSteps(data.States, "states", data.Parts, picture.Controller, Add);
        if (picture.Controller is null) Add("story.controller", "the kitten has no animator controller");
        else if (!HasTrigger(picture.Controller, data.Story.EndTrigger))
            Add("story.endTrigger", $"\"{data.Story.EndTrigger}\" is no trigger of the kitten's animator");
        if (data.Story.StartClip is null) Add("story.startClip", "the story has no opening sound");
        if (data.Story.EndClip is null) Add("story.endClip", "the story has no closing sound");

        if (data.Accessories.Count != (data.AddedPage ? 0 : 3)) Add("accessories", $"{data.Accessories.Count} toys; a picture has {(data.AddedPage ? "none" : "three")}");
        for (var i = 0; i < data.Accessories.Count; i++)
            CheckToy(picture, i, problems, Add);

        if (!File.Exists(Path.Combine(folder, Thumbnail))) problems.Add(new PictureProblem(Path.Combine(folder, Thumbnail), "file", "the selection screen's thumbnail is missing"));
        var mib = picture.PaintBufferBytes / (1024.0 * 1024.0);
        if (mib > MaxPaintBufferMiB) Add("parts", $"paint buffers take {mib:0.0} MiB; at most {MaxPaintBufferMiB} MiB");
        var minutes = PlayingTime.Estimate(picture) / 60;
        if (!data.AddedPage && minutes is < MinMinutes or > MaxMinutes)
            Add("states", $"the story plays for about {minutes:0.0} minutes; it should take {MinMinutes} to {MaxMinutes}");
        return new PictureReport(problems, minutes, mib);
    }

    private static void CheckParts(LoadedPicture picture, List<PictureProblem> problems)
    {
        var json = Path.Combine(picture.Folder, PictureLoader.FileName);
        for (var i = 0; i < picture.Data.Parts.Count; i++)
        {
            var part = picture.Data.Parts[i];
            var field = $"parts[{i}] (\"{part.Name}\")";
            void Add(string what, string message) => problems.Add(new PictureProblem(json, $"{field}.{what}", message));
            var image = picture.Images[part.Sprite];
            if (part.Size.X != part.Size.Y || image.Width != image.Height)
            {
                Add("size", $"{part.Size.X} x {part.Size.Y} units is not square");
                continue;
            }
            var shape = new PartShape(part, image);
            if (shape.IsEmpty)
            {
                Add("sprite", $"{part.Sprite} shows nothing");
                continue;
            }
            if (shape.Slack > MaxSlack) Add("size", $"the square is {shape.Slack:0.00} units wider than the art; cut it tight (at most {MaxSlack})");
            if (part.Outline is null) Add("outline", "the part has no outline");
            if (part.ControlPoints.Count == 0) Add("controlPoints", "the part has no control points");
            for (var k = 0; k < part.ControlPoints.Count; k++)
            {
                var p = part.ControlPoints[k];
                var inset = shape.DistanceToEdge(p.X, p.Y);
                if (inset is null) Add($"controlPoints[{k}]", $"({p.X}, {p.Y}) lies off the part");
                else if (inset > MaxInset) Add($"controlPoints[{k}]", $"({p.X}, {p.Y}) lies {inset:0.00} units inside the outline; a stroke along it would miss it");
            }
            if (part.ControlPoints.Count > 0 && shape.LargestGap(part.ControlPoints) is var (gap, at) && gap > MaxGap)
                Add("controlPoints", $"the outline near ({at.X:0.00}, {at.Y:0.00}) is {gap:0.00} units from any control point (at most {MaxGap})");
        }
    }

    private static void CheckSteps(List<PictureState> steps, string field, List<PicturePart> parts, AnimatorController? controller, Action<string, string> add)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (!parts.Any(p => p.Name == step.Name)) add($"{field}[{i}].name", $"\"{step.Name}\" names no part");
            if (step.StartClip is null) add($"{field}[{i}].startClip", "the step has no narration");
            if (step.Trigger.Length > 0 && controller is not null && !HasTrigger(controller, step.Trigger))
                add($"{field}[{i}].trigger", $"\"{step.Trigger}\" is no trigger of the kitten's animator");
        }
    }

    private static void CheckToy(LoadedPicture picture, int i, List<PictureProblem> problems, Action<string, string> add)
    {
        var accessory = picture.Data.Accessories[i];
        var field = $"accessories[{i}] (\"{accessory.Name}\")";
        if (picture.Toys[i] is not { } toy)
        {
            add($"{field}.folder", "the toy has no picture folder of its own to colour");
            return;
        }
        if (toy.Data.Parts.Count is < 2 or > 3) add($"{field}.folder", $"the toy has {toy.Data.Parts.Count} parts; a toy has 2 or 3");
        CheckParts(toy, problems);
        CheckSteps(accessory.States, $"{field}.states", toy.Data.Parts, picture.Controller, add);
        foreach (var part in toy.Data.Parts.Where(p => !accessory.States.Any(s => s.Name == p.Name)))
            add($"{field}.states", $"no step colours the toy's part \"{part.Name}\"");
        foreach (var trigger in ToyTriggers.Select(t => string.Format(t, i + 1)))
            if (picture.Controller is not null && !HasTrigger(picture.Controller, trigger))
                add("story.controller", $"the kitten's animator has no \"{trigger}\" for {accessory.Name}");
    }

    private static bool HasTrigger(AnimatorController controller, string trigger) =>
        controller.Parameters.Any(p => p.Name == trigger) && controller.Layers.Any(l => l.FindState(trigger) is not null);
}
