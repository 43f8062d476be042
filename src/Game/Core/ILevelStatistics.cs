namespace Palmstorm.Game.Core;

/// <summary>The channel statistics calls the hub makes at a level's end.</summary>
public interface ILevelStatistics
{
    /// <summary>Level-finish statistics: the UI level as decimal text and "1" (won) or "0" (lost).</summary>
    void LevelFinish(string uiLevel, string result);

    /// <summary>A custom statistics event; the attributes are in order and valid only during the call.</summary>
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, string>> attributes);
}
