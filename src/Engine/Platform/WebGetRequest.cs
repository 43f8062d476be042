using System.Net.Http;
using System.Text;

namespace Palmstorm.Engine.Platform;

/// <summary>
/// A GET request running in the background; routines wait on it until <see cref="IsDone"/>. Failures
/// (dead host, timeout, bad address, an answer longer than the bound) end it with <see cref="Error"/> set instead
/// of throwing. The body is read as UTF-8 and never beyond the bound, whatever the server says its length is.
/// </summary>
public sealed class WebGetRequest
{
    /// <summary>The longest body kept unless a caller asks for another bound; the game's answers are a few hundred bytes.</summary>
    public const int DefaultMaxBodyBytes = 64 * 1024;

    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private volatile bool done;

    private WebGetRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => done;

    /// <summary>Null on success.</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public string Text { get; private set; } = string.Empty;

    /// <summary>Starts a GET of an http or https address; any other address fails at once. A body longer than
    /// <paramref name="maxBodyBytes"/> fails the request.</summary>
    public static WebGetRequest Get(string url, TimeSpan timeout, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        var request = new WebGetRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(0, string.Empty, $"not an http(s) address: '{url}'");
            return request;
        }
        _ = request.RunAsync(uri, timeout, maxBodyBytes);
        return request;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Headers first: the body is read by hand, so a huge or endless one is cut at the bound.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                Finish(status, string.Empty, TooLarge(maxBytes));
                return;
            }
            var body = await ReadBoundedAsync(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (body == null)
                Finish(status, string.Empty, TooLarge(maxBytes));
            else
                Finish(status, body, response.IsSuccessStatusCode ? null : $"HTTP {status}");
        }
        catch (OperationCanceledException)
        {
            Finish(0, string.Empty, $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Finish(0, string.Empty, e.Message);
        }
        catch (Exception e)
        {
            // Nobody awaits this task: whatever went wrong, the request must end, or its waiter waits for ever.
            Finish(0, string.Empty, $"{e.GetType().Name}: {e.Message}");
        }
    }

    // The body as text, or null when it runs past maxBytes.
    private static async Task<string?> ReadBoundedAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // One byte more than allowed tells a body at the bound from a longer one.
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        using var body = new MemoryStream();
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, n);
            if (body.Length > maxBytes)
                return null;
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    private static string TooLarge(int maxBytes) =>
        maxBytes % 1024 == 0 ? $"the answer is larger than {maxBytes / 1024} KiB" : $"the answer is larger than {maxBytes} bytes";

    private void Finish(int status, string text, string? error)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        done = true;
    }
}
