/*
 * Checks that AtomicFile.Write replaces a file whole or leaves it as it was, and clears up its
 * temporary file either way. Each test works in a folder of its own, so listing that folder shows
 * any leftover.
 */
using System.Text;
using Quillby.Engine.Tests.Audio;

namespace Quillby.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_write_that_fails_after_the_temporary_file_is_begun_leaves_the_earlier_file_whole()
    {
        var path = folder.File("save.json");
        File.WriteAllText(path, "earlier");

        // A full disk or a crash half-way: part of the new content is out, then the write stops.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // These bytes go out before the throw, so a write straight into save.json would have
            // damaged it.
            stream.Write(Encoding.UTF8.GetBytes("half of the new"));
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal("earlier", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder.Root));
    }

    [Fact]
    public void A_stale_temporary_file_from_an_earlier_crash_is_replaced_and_gone_after_the_next_write()
    {
        var path = folder.File("save.json");
        File.WriteAllText(path, "earlier");
        // Longer than the new content, so reusing this file without cutting it short would leave
        // old text after "new".
        File.WriteAllText(AtomicFile.TemporaryPathFor(path), "the much longer remains of a write that was killed");

        AtomicFile.Write(path, Encoding.UTF8.GetBytes("new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder.Root));
    }
}
