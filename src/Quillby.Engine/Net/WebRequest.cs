using System.Text;

namespace Quillby.Engine;

/// <summary>
/// A GET request that a step routine waits on across frames. The transfer runs in the background and touches nothing
/// but this object's own result fields; the main thread polls <see cref="IsDone"/> once per frame and reads the result
/// after that. Handles http, https and file URLs; any failure ends the request with an <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    private readonly CancellationTokenSource cancel = new();
    private Task? transfer;
    private byte[]? data;
    private string? error;
    private string? text;
    private volatile bool done;
    private bool disposed;

    private WebRequest(string url) => Url = url;

    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    public string Url { get; }

    /// <summary>True once the transfer has ended, well or not.</summary>
    public bool IsDone => done;

    /// <summary>Why the request failed, once it is done; null while running and after a success.</summary>
    public string? Error => done ? error : null;

    /// <summary>The downloaded bytes once done (for an HTTP error status, the body the server sent).</summary>
    public byte[]? Data => done ? data : null;

    /// <summary>The downloaded bytes as UTF-8 text, without a byte-order mark.</summary>
    public string? Text
    {
        get
        {
            if (text is null && Data is { } bytes)
            {
                var preamble = Encoding.UTF8.Preamble;
                var body = bytes.AsSpan();
                if (body.StartsWith(preamble)) body = body[preamble.Length..];
                text = Encoding.UTF8.GetString(body);
            }
            return text;
        }
    }

    /// <summary>Starts the transfer on the first call and returns the wait for its end; later calls only wait.</summary>
    public Wait Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (transfer is null)
        {
            var token = cancel.Token;
            transfer = Task.Run(() => TransferAsync(token));
        }
        return Wait.Until(() => done);
    }

    /// <summary>Aborts a transfer still running; its result is never read.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        cancel.Dispose();
    }

    private async Task TransferAsync(CancellationToken token)
    {
        try
        {
            data = await FetchAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            error = "Request aborted";
        }
        catch (OperationCanceledException)
        {
            error = $"Request timed out after {Client.Timeout.TotalSeconds:0} s";
        }
        // Whatever goes wrong in the background becomes the request's error, never an unobserved task failure.
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            done = true;
        }
    }

    private async Task<byte[]> FetchAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            throw new UriFormatException($"'{Url}' is not an absolute URL");
        if (uri.IsFile) return await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new NotSupportedException($"Unsupported URL scheme '{uri.Scheme}' in {Url}");

        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        return body;
    }
}
