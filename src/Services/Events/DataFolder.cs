using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Services.Events;

/// <summary>The data folder the stand-ins share; a folder that cannot be written is reported once, not by every service.</summary>
internal sealed class DataFolder(string? path, Log log)
{
    private bool warned;

    /// <summary>Null when the services keep everything in memory.</summary>
    public string? Path { get; } = path;

    public Log Log { get; } = log;

    public void WarnUnwritable(string what, string reason)
    {
        if (warned)
            return;
        warned = true;
        Log.Warning($"services: cannot write the data folder '{Path}' ({reason}); {what} kept in memory only");
    }
}
