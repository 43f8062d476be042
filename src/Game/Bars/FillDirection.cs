namespace Palmstorm.Game.Bars;

/// <summary>Which side a bar's image fills from.</summary>
public enum FillDirection
{
    Original = 0,
    Reverted = 1,
}
