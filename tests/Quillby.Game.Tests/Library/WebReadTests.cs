/*
 * Exercises storage reads and raw web requests that finish over several frames, against a loopback
 * server owned by each test. The server's address becomes the host's assets folder, so
 * StorageManager.Read has to go through HTTP. Reads and routines are started on a Marker
 * component, whose life bounds theirs. Tests then step the host until the transfer ends and look
 * at the data, the callbacks and the server's request count.
 */
using System.Diagnostics;
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

/// <summary>Reads through web requests, against a server on the loopback address only.</summary>
public sealed class WebReadTests : LibraryHostTest
{
    private readonly LoopbackServer server;
    private readonly Marker owner;

    /// <summary>
    /// The server has to exist before the base constructor runs, since its address goes into the
    /// host options. Chaining through the private constructor creates it first and still lets this
    /// class keep it for disposal.
    /// </summary>
    public WebReadTests() : this(new LoopbackServer()) { }

    private WebReadTests(LoopbackServer server)
        : base(HostOptions.ForTests() with { AssetsFolder = server.BaseUrl + "assets" })
    {
        this.server = server;
        owner = new SceneObject("owner").AddComponent<Marker>();
    }

    protected override void TearDown()
    {
        server.Dispose();
        base.TearDown();
    }

    /// <summary>Steps frames while the transfer runs in the background, for at most ten seconds of real time.</summary>
    private void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the request did not end in time");
            Host.Step();
            // The transfer needs real time, not frames, so each pass gives the background work a
            // moment before the next step.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_shipped_file_behind_a_URL_is_downloaded_across_frames()
    {
        // The served text begins with a byte order mark, which must be gone from the data that the
        // read hands over.
        server.Serve("/assets/Storage/level.txt", "\uFEFFlevel one");
        var results = new List<string?>();
        var read = StorageManager.Read("level.txt", "default").OnComplete(results.Add).Start(owner);
        // No frame has been stepped yet, so the read is still pending and shows the default.
        Assert.False(read.isComplete);
        Assert.Equal("default", read.data);

        StepUntil(() => read.isComplete);
        Assert.Equal("level one", read.data);
        Assert.Equal(["level one"], results);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_failed_download_keeps_the_default_and_still_calls_back()
    {
        var results = new List<string?>();
        var read = StorageManager.Read("missing.txt", "default").OnComplete(results.Add).Start(owner);
        StepUntil(() => read.isComplete);
        // One more frame after completion, so that a second callback would show up in the list.
        Host.Step();
        Assert.Equal("default", read.data);
        Assert.Equal(["default"], results);
    }

    [Fact]
    public void A_download_dies_with_its_component()
    {
        server.Serve("/assets/Storage/level.txt", "level one");
        // Set before the read starts, so the answer is kept back and the component can be
        // destroyed while the request is under way.
        server.Hold = true;
        var results = new List<string?>();
        var read = StorageManager.Read("level.txt", "default").OnComplete(results.Add).Start(owner);
        StepUntil(() => server.Requests == 1);

        owner.SceneObject.Destroy();
        server.Release();
        Host.Step(5);
        // Leaves the released answer real time to arrive; the frames that follow would deliver it
        // if the read were still alive.
        Thread.Sleep(50);
        Host.Step(5);
        Assert.False(read.isComplete);
        Assert.Empty(results);
    }

    [Fact]
    public void A_request_reports_the_HTTP_status_of_a_failure()
    {
        using var request = WebRequest.Get(server.BaseUrl + "nothing-here");
        var handle = owner.StartRoutine(Await(request));
        StepUntil(() => handle.IsDone);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        // The body of a failed answer stays readable beside the error.
        Assert.Equal("missing", request.Text);
    }

    [Fact]
    public void A_request_reads_a_file_URL_and_refuses_other_schemes()
    {
        var path = Path.Combine(Path.GetTempPath(), "quillby-web-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "from a file");
        try
        {
            using var file = WebRequest.Get(new Uri(path).AbsoluteUri);
            using var ftp = WebRequest.Get("ftp://127.0.0.1/x.txt");
            using var broken = WebRequest.Get("not a url");
            // ToList starts the three routines once. Left lazy, the query would start new ones on
            // each pass of the wait below.
            var handles = new[] { file, ftp, broken }.Select(r => owner.StartRoutine(Await(r))).ToList();
            StepUntil(() => handles.All(h => h.IsDone));

            Assert.Null(file.Error);
            Assert.Equal("from a file", file.Text);
            Assert.Contains("ftp", ftp.Error);
            // A malformed URL is reported through Error once sent; neither Get nor the routine
            // throws for it.
            Assert.NotNull(broken.Error);
            Assert.Null(broken.Text);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Wraps a send in a routine of a single wait, so the handle's IsDone tells when the request
    /// has ended.
    /// </summary>
    private static IEnumerator<Wait> Await(WebRequest request)
    {
        yield return request.Send();
    }
}
