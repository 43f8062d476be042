namespace Palmstorm.Engine.Storage;

/// <summary>Where the store, the events log and the game log live: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/palmstorm</c>, else <c>~/.local/share/palmstorm</c>.</summary>
public static class DataFolder
{
    public const string AppFolderName = "palmstorm";

    /// <summary>The data folder for this process's environment; <paramref name="explicitPath"/> (from <c>--data-dir</c>) wins when given.</summary>
    public static string Resolve(string? explicitPath = null) =>
        Resolve(explicitPath, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule with the environment passed in, so it can be checked without touching the process.</summary>
    public static string Resolve(string? explicitPath, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return Path.GetFullPath(explicitPath);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        var root = string.IsNullOrWhiteSpace(home) ? Path.GetTempPath() : home;
        return Path.Combine(root, ".local", "share", AppFolderName);
    }
}
