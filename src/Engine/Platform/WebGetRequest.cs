using System.Net.Http;

namespace Palmstorm.Engine.Platform;

/// <summary>
/// A GET request running in the background; routines wait on it until <see cref="IsDone"/>. Failures
/// (dead host, timeout, bad address) end it with <see cref="Error"/> set instead of throwing.
/// </summary>
public sealed class WebGetRequest
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private volatile bool done;

    private WebGetRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => done;

    /// <summary>Null on success.</summary>
    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public string Text { get; private set; } = string.Empty;

    /// <summary>Starts a GET of an http or https address; any other address fails at once.</summary>
    public static WebGetRequest Get(string url, TimeSpan timeout)
    {
        var request = new WebGetRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(0, string.Empty, $"not an http(s) address: '{url}'");
            return request;
        }
        _ = request.RunAsync(uri, timeout);
        return request;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            Finish((int)response.StatusCode, body, response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException)
        {
            Finish(0, string.Empty, $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            Finish(0, string.Empty, e.Message);
        }
    }

    private void Finish(int status, string text, string? error)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        done = true;
    }
}
