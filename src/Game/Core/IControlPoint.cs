namespace Palmstorm.Game.Core;

/// <summary>What the hub's control-point events carry; the level's control point implements it.</summary>
public interface IControlPoint
{
}
