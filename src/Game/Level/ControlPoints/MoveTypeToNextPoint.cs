namespace Palmstorm.Game.Level;

/// <summary>How the player rig gets from a control point to the next one.</summary>
public enum MoveTypeToNextPoint
{
    Move = 0,
    Jump = 1,
}
