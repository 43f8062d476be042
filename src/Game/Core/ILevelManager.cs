namespace Palmstorm.Game.Core;

/// <summary>The level manager as the hub sees it: the delayed win saves the next level through it.</summary>
public interface ILevelManager
{
    void UpdateCurrentScene();
}
