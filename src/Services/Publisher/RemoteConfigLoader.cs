using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Platform;

namespace Palmstorm.Services.Publisher;

/// <summary>
/// Fetches the remote configuration document from a file (read on a worker) or an http(s) address (a GET with a
/// time-out), and is polled from the main thread. Anything that goes wrong gives the empty configuration, so every
/// lookup answers its default, and one warning.
/// </summary>
internal sealed class RemoteConfigLoader
{
    private readonly string? source;
    private readonly Log log;
    private WebGetRequest? request;
    private Task<string>? fileRead;

    public RemoteConfigLoader(string? source, float timeoutSeconds, Log log)
    {
        this.source = string.IsNullOrWhiteSpace(source) ? null : source;
        this.log = log;
        if (this.source == null)
        {
            Finish(RemoteConfig.Empty);
            return;
        }
        if (IsWebAddress(this.source))
        {
            request = WebGetRequest.Get(this.source, TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)));
            return;
        }
        // A local document is read at once: a background read would finish on a different frame each run, and a
        // run with the same seed and inputs must play the same.
        var path = this.source;
        try
        {
            fileRead = Task.FromResult(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            fileRead = Task.FromException<string>(e);
        }
    }

    public bool IsDone { get; private set; }

    public RemoteConfig Config { get; private set; } = RemoteConfig.Empty;

    public static bool IsWebAddress(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Checks the fetch; true once the configuration is resolved (or has failed).</summary>
    public bool Poll()
    {
        if (IsDone)
            return true;
        if (request != null)
        {
            if (!request.IsDone)
                return false;
            if (request.Error != null)
                Fail($"cannot fetch '{source}' ({request.Error})");
            else
                Parse(request.Text);
            request = null;
        }
        else if (fileRead != null)
        {
            if (!fileRead.IsCompleted)
                return false;
            if (fileRead.IsCompletedSuccessfully)
            {
                Parse(fileRead.Result);
            }
            else
            {
                var e = fileRead.Exception?.GetBaseException();
                Fail(e is FileNotFoundException or DirectoryNotFoundException
                    ? $"'{source}' not found"
                    : $"cannot read '{source}' ({e?.Message})");
            }
            fileRead = null;
        }
        return IsDone;
    }

    private void Parse(string text)
    {
        var skipped = new List<string>();
        try
        {
            var config = RemoteConfig.Parse(text, skipped);
            if (skipped.Count > 0)
                log.Warning($"remote config '{source}': values that are neither numbers nor texts are ignored: {string.Join(", ", skipped)}");
            Finish(config);
        }
        catch (FormatException e)
        {
            Fail($"'{source}' is malformed ({e.Message})");
        }
    }

    private void Fail(string reason)
    {
        log.Warning($"remote config: {reason}; using the defaults");
        Finish(RemoteConfig.Empty);
    }

    private void Finish(RemoteConfig config)
    {
        Config = config;
        IsDone = true;
    }
}
