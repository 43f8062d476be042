namespace Palmstorm.Game.Progression;

/// <summary>Tells whether the active scene is a bonus level (those do not advance the UI level).</summary>
public interface IBonusLevelCheck
{
    bool IsOnBonusLevel();
}
