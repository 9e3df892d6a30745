/*
 * Runs an accept loop on the thread pool that hands each request to its own task, so a held answer
 * does not block later requests. Tests register texts with Serve and point their client at
 * BaseUrl. Closing the listener in Dispose makes the pending accept throw, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillby.Game.Tests.Utilities;

/// <summary>
/// A web server on 127.0.0.1 for request tests: serves the registered texts and answers 404 for anything else.
/// While <see cref="Hold"/> is set, answers wait until <see cref="Release"/>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Keys are compared with the request's absolute path, so they need a leading slash and the
    /// right case. Access goes through gate, since answers run on pool threads.
    /// </summary>
    private readonly Dictionary<string, string> pages = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    /// <summary>
    /// Completes once: after Release, later requests are answered without waiting even if Hold is
    /// set. Waiting answers resume on pool threads, not inside the Release call.
    /// </summary>
    private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int requests;

    public LoopbackServer()
    {
        BaseUrl = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }
    public bool Hold { get; set; }
    public int Requests => Volatile.Read(ref requests);

    public void Serve(string path, string text)
    {
        lock (gate) pages[path] = text;
    }

    public void Release() => released.TrySetResult();

    public void Dispose()
    {
        // Held answers must be let go here, or their tasks would wait forever.
        Release();
        listener.Close();
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // Counted before the wait, so a test can see that a held request has arrived.
        Interlocked.Increment(ref requests);
        if (Hold) await released.Task;
        string? page;
        lock (gate) pages.TryGetValue(context.Request.Url!.AbsolutePath, out page);
        var response = context.Response;
        try
        {
            response.StatusCode = page is null ? 404 : 200;
            var body = Encoding.UTF8.GetBytes(page ?? "missing");
            await response.OutputStream.WriteAsync(body);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away first.
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port, which is given up when probe is disposed so
        // that the listener can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
