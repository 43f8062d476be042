using System.Globalization;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The two win figures (enemies defeated, coins earned) that count up on the win screen.</summary>
public interface ILevelProgressStats
{
    /// <summary>The coins figure; the doubling counts it on.</summary>
    Text? RewardForCurrentLevelText { get; }

    void ShowStats();

    void HideStats();

    /// <summary>Makes ahead, when the level starts, the texts the count-up to these figures will show.</summary>
    void PrepareFigures(int enemies, int reward);

    /// <summary>"x" and the whole number, as both figures are written.</summary>
    static string Figure(int value) => "x" + value.ToString(CultureInfo.InvariantCulture);
}
