namespace Palmstorm.Game.Core;

/// <summary>Player progress as the hub sees it: the delayed win advances the UI level through it.</summary>
public interface IPlayerProgress
{
    void UpdateCurrentUILevel();
}
