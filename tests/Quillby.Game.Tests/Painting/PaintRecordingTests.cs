/*
 * Checks the recording of a painting session: that its stamps and strokes survive packing to bytes
 * and undo, that broken bytes are refused, and that the packed size stays small. Most tests fill a
 * PaintRecording by hand through Add, where startsStroke marks the point that RemoveLastStroke
 * cuts back to. One plays such a recording through TimeLapse frame by frame, and the last lets the
 * painting driver record real strokes.
 */
using System.IO.Compression;
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class PaintRecordingTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    /// <summary>
    /// Derives y from x, so a stamp that comes back with its coordinates swapped or dropped does
    /// not compare equal. The rotation of 15 and opacity of 1 are the same throughout.
    /// </summary>
    private static PaintRecording.Stamp At(int part, float x, Color colour, bool eraser = false, float time = 0, float scale = 1) =>
        new(part, new Vector2(x, -x / 3), colour, scale, 15f, 1f, eraser, time);

    /// <summary>
    /// Sky's channels are whole 255ths, values that come back equal even when a channel is packed
    /// into one byte.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1), Sky = new(51 / 255f, 102 / 255f, 1, 1);

    [Fact]
    public void A_replay_holds_each_frame_to_a_bounded_number_of_stamps_and_keeps_its_pace_after_a_burst()
    {
        // Frames of a hundredth of a second: a tenth of the session's time each, at ten times its speed.
        using var paint = new PaintingFixture(frameDuration: 0.01f);
        paint.Build(PaintingFixture.Ear());
        paint.Activate("Ear");
        // The stamps of the burst share one time, so only the limit per frame can spread them out,
        // over at least 20 frames.
        var burst = 20 * TimeLapse.MostStampsAFrame;
        var recording = new PaintRecording();
        for (var i = 0; i < burst; i++) recording.Add(At(0, 0.25f, Red, time: 1), startsStroke: i == 0);
        // A second later in the session, kept as the longest pause: five frames to wait once the burst is done.
        recording.Add(At(0, 0.5f, Sky, time: 2), startsStroke: true);
        var replay = new SceneObject("Time-lapse").AddComponent<TimeLapse>(t => (t.painting, t.recording) = (paint.Driver, recording));

        replay.Play();
        // Starts from zero so that the first frame's stamps are held to the limit as well.
        var seen = new List<int> { 0 };
        // The cap of 200 frames turns a replay that never ends into a failed check below.
        for (var frame = 0; frame < 200 && replay.IsPlaying; frame++)
        {
            paint.Host.Step();
            seen.Add(replay.Replayed);
        }

        Assert.False(replay.IsPlaying);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, TimeLapse.MostStampsAFrame));
        // The frames the burst was held back do not count as waited: the pause after it is kept whole.
        Assert.InRange(seen.Count(n => n == burst), 4, 6);
    }

    [Fact]
    public void A_recording_comes_back_from_its_bytes_stamp_for_stamp_with_its_strokes()
    {
        var recording = new PaintRecording();
        recording.Add(At(0, 0.25f, Red, time: 1.5f), startsStroke: true);
        recording.Add(At(0, 0.5f, Red, time: 1.6f), startsStroke: false);
        recording.Add(At(1, -0.75f, Sky, time: 2f, scale: 0.5f), startsStroke: true);
        recording.Add(At(1, 0.125f, Color.White, eraser: true, time: 3f), startsStroke: true);
        recording.Add(new PaintRecording.Stamp(1, Vector2.Zero, Sky, 1, 0, 1, false, 4f, Fill: true), startsStroke: true);

        var back = PaintRecording.FromBytes(recording.ToBytes(), partCount: 2);

        Assert.Equal(recording.Stamps, back.Stamps);
        // The five stamps make four strokes: the first two together, then the sky stamp, the
        // eraser and the fill. Two removals take the fill and the eraser stroke, leaving three
        // stamps.
        Assert.Equal(4, back.StrokeCount);
        back.RemoveLastStroke();
        back.RemoveLastStroke();
        Assert.Equal(recording.Stamps.Take(3), back.Stamps);
    }

    /// <summary>
    /// Ten minutes of a busy, shaky hand: strokes of two to five seconds at one stamp a frame with a pause between,
    /// a new part now and then and a new crayon every few strokes. Packed, it takes about 21 KiB a minute; unpacked
    /// records would take 39.
    /// </summary>
    [Fact]
    public void A_long_busy_session_records_in_under_32_KiB_a_minute()
    {
        // A fixed seed gives the same session on each run, so the measured size does not wander
        // around the limit.
        var random = new Random(11);
        var recording = new PaintRecording();
        Color[] crayons = [Red, Sky, new(1, 0.8f, 0.2f, 1), new(0.3f, 0.8f, 0.3f, 1)];
        var (time, stroke, part) = (0f, 0, 0);
        while (time < 600)
        {
            if (stroke % 6 == 0) part = random.Next(8);
            var colour = crayons[stroke / 4 % crayons.Length];
            var (x, y, heading) = (random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 6.3f);
            var end = time + 2 + random.NextSingle() * 3;
            for (var first = true; time < end; time += 1 / 60f, first = false)
            {
                // Turns by at most 0.3 radians a stamp, so the path wobbles but stays a line, as a
                // hand's would; purely random points would pack worse.
                heading += (random.NextSingle() - 0.5f) * 0.6f;
                (x, y) = (Math.Clamp(x + MathF.Cos(heading) * 0.05f, -1, 1), Math.Clamp(y + MathF.Sin(heading) * 0.05f, -1, 1));
                recording.Add(new PaintRecording.Stamp(part, new Vector2(x, y), colour, 0.5f, 0, 1, false, time), first);
            }
            time += 0.5f + random.NextSingle();
            stroke++;
        }

        var perMinute = recording.ToBytes().Length / (time / 60);
        Assert.True(perMinute < 32 * 1024, $"{perMinute / 1024:0.0} KiB a minute for {recording.Stamps.Count} stamps");
    }

    [Fact]
    public void A_long_session_keeps_every_stamp_in_order_and_undo_reaches_back_across_thousands()
    {
        var recording = new PaintRecording();
        var expected = new List<PaintRecording.Stamp>();
        // Strokes begin at stamps 0, 3000 and 6000, and the parts cycle through 0, 1 and 2, hence
        // the partCount of 3 below.
        for (var i = 0; i < 9000; i++)
        {
            var stamp = At(i % 3, i, Red, time: i / 60f);
            recording.Add(stamp, startsStroke: i % 3000 == 0);
            expected.Add(stamp);
        }
        Assert.Equal(expected, recording.Stamps);

        // The last stroke began at stamp 6000; what is added after the undo takes its places.
        recording.RemoveLastStroke();
        var late = At(2, -1, Sky, time: 200);
        recording.Add(late, startsStroke: true);
        Assert.Equal([.. expected.Take(6000), late], recording.Stamps);
        Assert.Equal(late, recording.Stamps[6000]);
        // The undone stamps must be out of reach by index too, not just left out when the list is
        // walked.
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.Stamps[6001]);
        Assert.Equal(recording.Stamps, PaintRecording.FromBytes(recording.ToBytes(), partCount: 3).Stamps);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var good = new PaintRecording();
        good.Add(At(0, 0.25f, Red), true);
        good.Add(At(1, 0.5f, Red), false);
        var bytes = good.ToBytes();
        // Packs raw bytes properly, so that these cases get past decompression and are refused for
        // their content. The inner stream has to be closed before ToArray, because closing it
        // writes the last of the compressed data.
        static byte[] Deflated(byte[] raw)
        {
            using var packed = new MemoryStream();
            using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(raw);
            return packed.ToArray();
        }
        return new()
        {
            { "empty", [] },
            { "not deflated", "hello, this is not a recording"u8.ToArray() },
            { "truncated", bytes[..(bytes.Length / 2)] },
            { "another kind of file", Deflated("PNG!\0\0\0\0"u8.ToArray()) },
            { "an unbelievable count", Deflated([.. "QTL1"u8.ToArray(), 0xff, 0xff, 0xff, 0x7f]) },
            { "a part the picture lacks", bytes }, // read with one part only
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_recording_is_refused_with_the_loaders_own_error(string kind, byte[] bytes)
    {
        // Throws accepts this exact type only, so an out-of-range or end-of-stream error escaping
        // from the reader fails the case.
        var e = Assert.Throws<InvalidDataException>(() => PaintRecording.FromBytes(bytes, partCount: 1));
        Assert.False(string.IsNullOrEmpty(e.Message), kind);
    }

    [Fact]
    public void The_painting_driver_records_each_stamp_in_the_parts_own_space_and_undo_drops_the_stroke()
    {
        // The strokes below stay clear of the ear's control point, so the part does not complete
        // and add a fill to the recording.
        f.Build(PaintingFixture.Ear(new Vector3(1.9f, 0.1f, 0)), new PaintingFixture.PartSetup("Tail", new Vector3(-3, -3, 0)));
        f.Activate("Ear");
        f.Stroke(new Vector3(0.5f, 0.5f, 0), new Vector3(0.6f, 0.5f, 0));
        f.Brush.brushColor = Sky;
        f.Stroke(new Vector3(1.5f, 1.5f, 0));
        var recording = f.Driver.Recording;
        Assert.Equal(2, recording.StrokeCount);
        // The first stroke gives two stamps, one for each of its points, and the second gives one.
        Assert.Equal(3, recording.Stamps.Count);
        Assert.Equal(new Vector2(-0.5f, -0.5f), recording.Stamps[0].Position); // the ear is centred at (1, 1)
        Assert.Equal(Sky, recording.Stamps[^1].Color);

        // One call on the driver has to take the stroke out of the recording as well, or a replay
        // would show paint the child took back.
        f.Driver.Undo();
        Assert.Equal(1, recording.StrokeCount);
        Assert.All(recording.Stamps, s => Assert.Equal(0, s.Part));
    }
}
