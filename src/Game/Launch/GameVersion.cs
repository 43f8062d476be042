using System.Reflection;

namespace Palmstorm.Game.Launch;

/// <summary>The game's name and version as the build stamped them on the assembly.</summary>
public static class GameVersion
{
    /// <summary>"Palmstorm 1.0.0 (commit 16a8034)"; the commit only when the build knew it.</summary>
    public static string Line
    {
        get
        {
            var assembly = typeof(GameVersion).Assembly;
            var name = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? assembly.GetName().Name ?? "Palmstorm";
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
                return $"{name} {version}";
            var commit = version[(plus + 1)..];
            return $"{name} {version[..plus]} (commit {commit[..Math.Min(7, commit.Length)]})";
        }
    }
}
