using System.Globalization;

namespace Palmstorm.Game.Launch;

/// <summary>One level as the autoplay player saw it: the scene, how it ended, its game seconds, the wallet after it
/// and, when the run measures it, the process's peak working set so far in megabytes (0: not measured).</summary>
public readonly record struct LevelSummary(int Number, string Scene, LevelResult Result, float Seconds, int Coins, int PeakMegabytes = 0)
{
    public override string ToString()
    {
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "autoplay level {0}: scene={1} result={2} seconds={3:0.0} coins={4}",
            Number,
            Scene,
            Result switch { LevelResult.Won => "won", LevelResult.Lost => "lost", LevelResult.NotLoaded => "unloadable", _ => "timeout" },
            Seconds,
            Coins);
        return PeakMegabytes > 0 ? string.Create(CultureInfo.InvariantCulture, $"{line} peak={PeakMegabytes}MB") : line;
    }
}
