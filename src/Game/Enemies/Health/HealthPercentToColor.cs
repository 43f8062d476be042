using System.Numerics;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Game.Enemies;

/// <summary>One row of a health colour table: the body colour for health strictly inside an interval of percent.</summary>
[Serializable]
public sealed class HealthPercentToColor
{
    /// <summary>Lower (x) and upper (y) bound, in percent of full health; both excluded.</summary>
    public Vector2 minMaxHealthPercent;

    public Color color;

    public bool Holds(float percent) => minMaxHealthPercent.X < percent && percent < minMaxHealthPercent.Y;
}
