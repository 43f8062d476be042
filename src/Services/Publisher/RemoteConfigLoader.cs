using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Platform;

namespace Palmstorm.Services.Publisher;

/// <summary>
/// Fetches the remote configuration document from a file or an http(s) address (a GET with a time-out), and is
/// polled from the main thread. A file is read at once but within bounds (<see cref="LocalDocument"/>: a regular
/// file, at most 64 KiB, within the same time-out as the GET). Anything that goes wrong gives the empty
/// configuration, so every lookup answers its default, and one warning (an alert for a local file, which a person
/// can put right).
/// </summary>
internal sealed class RemoteConfigLoader
{
    private readonly string? source;
    private readonly Log log;
    private WebGetRequest? request;

    public RemoteConfigLoader(string? source, float timeoutSeconds, Log log)
    {
        this.source = string.IsNullOrWhiteSpace(source) ? null : source;
        this.log = log;
        if (this.source == null)
        {
            Finish(RemoteConfig.Empty);
            return;
        }
        var timeout = TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds));
        if (IsWebAddress(this.source))
        {
            request = WebGetRequest.Get(this.source, timeout, LocalDocument.MaxBytes);
            return;
        }
        // A local document is read at once: a background read would finish on a different frame each run, and a
        // run with the same seed and inputs must play the same.
        var (text, problem) = LocalDocument.Read(this.source, timeout);
        if (text == null)
            Fail(problem ?? $"cannot read '{this.source}'", alert: true);
        else
            Parse(text, alert: true);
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
                Fail($"cannot fetch '{source}' ({request.Error})", alert: false);
            else
                Parse(request.Text, alert: false);
            request = null;
        }
        return IsDone;
    }

    private void Parse(string text, bool alert)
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
            Fail($"'{source}' is malformed ({e.Message})", alert);
        }
    }

    private void Fail(string reason, bool alert)
    {
        var message = $"remote config: {reason}; using the defaults";
        if (alert)
            log.Alert(message);
        else
            log.Warning(message);
        Finish(RemoteConfig.Empty);
    }

    private void Finish(RemoteConfig config)
    {
        Config = config;
        IsDone = true;
    }
}
