namespace Palmstorm.Game.Services;

/// <summary>The per-variant tuning set of the levels.</summary>
public enum LevelsVariant
{
    Regular = 0,
    Short = 1,
}
