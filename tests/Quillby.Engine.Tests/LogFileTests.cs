/*
 * Checks the file log sink with two concurrent writers, past its size cap and with a named pipe in
 * its place, and then the logger's cutting of long messages and folding of repeated warnings. The
 * sink tests use real files in a temporary folder that Dispose removes. The last two read from a
 * capturing sink in memory.
 */
namespace Quillby.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "quillby-log-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string LogPath => Path.Combine(root, "quillby.log");

    [Fact]
    public void Two_copies_writing_one_log_both_keep_every_line_whole()
    {
        using (var first = new FileLogSink(LogPath))
        using (var second = new FileLogSink(LogPath))
        {
            // Even numbers go to one sink and odd ones to the other. The 300 equal letters at the
            // end would show a torn or interleaved write.
            Parallel.For(0, 400, i => (i % 2 == 0 ? first : second).Write(new LogEntry(LogLevel.Information, $"line {i} " + new string((char)('a' + i % 26), 300))));
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(400, lines.Length);
        // Three space-separated fields come before "line", which puts the number at index 4 and
        // the letters at index 5. Sorting is needed because parallel writes land in no fixed
        // order.
        Assert.Equal(Enumerable.Range(0, 400), lines.Select(l => int.Parse(l.Split(' ')[4])).Order());
        Assert.All(lines, l => Assert.EndsWith(" " + new string(l.Split(' ')[5][0], 300), l));
    }

    [Fact]
    public void A_log_past_its_cap_is_moved_aside_once_and_begun_again()
    {
        // The rotated name is already taken, so rotation has to cope with an older file there.
        File.WriteAllText(FileLogSink.RotatedPath(LogPath), "the oldest run");
        var line = new LogEntry(LogLevel.Warning, new string('x', 8000));
        using (var sink = new FileLogSink(LogPath))
            for (var written = 0L; written < FileLogSink.MaxBytes + 100_000; written += 8000) sink.Write(line);

        // The line that crosses the cap may end past it, so the allowance of 9000 covers 8000
        // characters and the line's prefix.
        Assert.InRange(new FileInfo(FileLogSink.RotatedPath(LogPath)).Length, FileLogSink.MaxBytes, FileLogSink.MaxBytes + 9000);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 200_000);

        // A file left larger than the cap by an older game is rotated when the next one opens it.
        File.AppendAllText(LogPath, new string('y', (int)FileLogSink.MaxBytes));
        using (new FileLogSink(LogPath)) { }
        Assert.Equal(0, new FileInfo(LogPath).Length);
    }

    [Fact]
    public async Task A_FIFO_in_the_logs_place_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        await System.Diagnostics.Process.Start("mkfifo", [LogPath])!.WaitForExitAsync();

        var opening = Task.Run(() => new FileLogSink(LogPath));
        // Opening a pipe with no one at the other end can block for good. The ten-second limit
        // turns such a hang into a failed assertion.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
        await Assert.ThrowsAsync<IOException>(() => opening);
    }

    [Fact]
    public void A_huge_message_is_cut_and_says_how_much_was_left_out()
    {
        var capture = new CaptureLogSink();
        new Logger(capture).Warning(new string('v', Logger.MaxMessageLength + 12_345));

        var said = Assert.Single(capture.Messages);
        Assert.EndsWith("… (12,345 more characters)", said);
        Assert.StartsWith(new string('v', Logger.MaxMessageLength) + "…", said);
    }

    [Fact]
    public void Like_warnings_fold_into_the_first_and_a_count()
    {
        var capture = new CaptureLogSink();
        var folded = new FoldedWarnings(new Logger(capture), "Ad settings in here: ");
        // The first warning passes through as it is; the other 299,999 are only counted, and Close
        // writes the count after the prefix.
        for (var i = 0; i < 300_000; i++) folded.Warning($"ignored {i}");
        folded.Close();

        Assert.Equal(["ignored 0", "Ad settings in here: and 299,999 more"], capture.Messages);
    }
}
