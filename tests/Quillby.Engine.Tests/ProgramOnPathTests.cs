/*
 * Checks how the desktop opener is looked up in a PATH-style string and how a link is handed to
 * it. Script writes small shell scripts named xdg-open into subfolders of a temporary root, and
 * the tests pass those folders as the search path, so the machine's own opener is not involved.
 */
using System.Diagnostics;

namespace Quillby.Engine.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ProgramOnPathTests : IDisposable
{
    private readonly string root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "quillby-opener-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Returns the script's full path. Without the executable flag the file keeps its default mode,
    /// which has no execute permission.
    /// </summary>
    private string Script(string folder, string body, bool executable = true)
    {
        var file = Path.Combine(Directory.CreateDirectory(Path.Combine(root, folder)).FullName, "xdg-open");
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        if (executable) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return file;
    }

    [Fact]
    public void Only_an_executable_in_an_absolute_PATH_folder_is_found()
    {
        var planted = Script("planted", "exit 0");
        Script("plain", "exit 0", executable: false);
        var real = Script("bin", "exit 0");
        // A relative entry (as an empty one or "." is) names the working folder, where anyone may have put a file.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.GetDirectoryName(planted)!);

        Assert.Null(ProgramOnPath.Find("xdg-open", string.Join(':', relative, "", ".", Path.Combine(root, "plain"))));
        Assert.Equal(real, ProgramOnPath.Find("xdg-open", string.Join(':', relative, Path.Combine(root, "plain"), Path.Combine(root, "bin"))));
        // From the planted folder this name leads to a real executable, yet a name with a folder
        // part is not accepted.
        Assert.Null(ProgramOnPath.Find("../bin/xdg-open", Path.Combine(root, "planted")));
        Assert.Null(ProgramOnPath.Find("xdg-open", null));
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument_and_no_shell_reads_it()
    {
        var said = Path.Combine(root, "said");
        // The script writes its argument count and first argument, each followed by a bar. A link
        // split at its spaces would give a count above 1.
        Script("bin", $"printf '%s|' \"$#\" \"$1\" > '{said}'");
        const string link = "mailto:a@example.org?subject=Hi there&body=$(touch pwned); `id` \"quoted\"";

        AppServices.OpenWithDesktop(link, Path.Combine(root, "bin"));

        // The opener runs as a separate process, so its output is polled for. The shell creates
        // the file before printf fills it, which is why the length is checked too.
        var limit = Stopwatch.StartNew();
        while (!(File.Exists(said) && File.ReadAllText(said).Length > 0) && limit.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.Equal("1|" + link + "|", File.ReadAllText(said));
        Assert.False(File.Exists(Path.Combine(root, "pwned")));
        Assert.Throws<InvalidOperationException>(() => AppServices.OpenWithDesktop(link, Path.Combine(root, "nowhere")));
    }
}
