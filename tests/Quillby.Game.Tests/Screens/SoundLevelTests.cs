/*
 * Loads the shipped sound files and measures each one's RMS and peak level in decibels, comparing
 * effects with the narration's median and holding the looping sounds to a fixed range.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The shipped effects and the splash jingle sit at the narration's loudness, so none jumps out over the voice or hides under it.</summary>
public sealed class SoundLevelTests
{
    private static readonly string[] Effects = ["effects/click.ogg", "effects/chime.ogg", "effects/meow.ogg", "effects/purr.ogg",
        "effects/happy_jingle.ogg", "effects/celebration.ogg"];

    [Fact]
    public void Effects_and_the_splash_jingle_match_the_narration_and_never_clip()
    {
        var narration = Directory.GetFiles(Path.Combine(TestAssets.Folder, "sounds", "narration"), "*.ogg")
            .Select(f => Level(AudioClip.Load(f)).Rms).Order().ToList();
        // Relies on the sort above; with an even count this is the upper of the two middle values.
        var median = narration[narration.Count / 2];
        // Keeps only the offenders, more than 3 dB from the median or peaking at -1 dB or higher,
        // as text, so a failure names the file and its levels.
        var loud = Effects.Select(e => Path.Combine(TestAssets.Folder, "sounds", e))
            .Append(Path.Combine(TestAssets.Folder, "video", "splash.ogg"))
            .Select(f => (File: Path.GetFileName(f), Level: Level(AudioClip.Load(f))))
            .Where(s => Math.Abs(s.Level.Rms - median) > 3 || s.Level.Peak >= -1)
            .Select(s => $"{s.File}: RMS {s.Level.Rms:0.0} dB, peak {s.Level.Peak:0.0} dB");
        Assert.Empty(loud);
    }

    [Fact]
    public void The_rubbing_loops_and_the_nudge_stay_under_the_voice()
    {
        foreach (var loop in new[] { PaintScene.CrayonSoundFile, PaintScene.EraserSoundFile, PaintScene.NudgeSoundFile })
            Assert.InRange(Level(AudioClip.Load(Path.Combine(TestAssets.Folder, loop))).Rms, -40, -25);
    }

    /// <summary>
    /// A sample of 1 gives 0 dB and 0.5 about -6 dB, so quieter sounds are more negative.
    /// </summary>
    private static (double Rms, double Peak) Level(AudioClip clip)
    {
        double sum = 0, peak = 0;
        foreach (var s in clip.Samples)
        {
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        return (20 * Math.Log10(Math.Sqrt(sum / clip.Samples.Length)), 20 * Math.Log10(peak));
    }
}
