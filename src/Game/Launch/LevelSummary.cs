using System.Globalization;

namespace Palmstorm.Game.Launch;

/// <summary>One level as the autoplay player saw it: the scene, how it ended, its game seconds and the wallet after it.</summary>
public readonly record struct LevelSummary(int Number, string Scene, LevelResult Result, float Seconds, int Coins)
{
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "autoplay level {0}: scene={1} result={2} seconds={3:0.0} coins={4}",
        Number,
        Scene,
        Result switch { LevelResult.Won => "won", LevelResult.Lost => "lost", LevelResult.NotLoaded => "unloadable", _ => "timeout" },
        Seconds,
        Coins);
}
