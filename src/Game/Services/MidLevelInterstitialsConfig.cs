namespace Palmstorm.Game.Services;

/// <summary>Whether interstitials are shown between control points, and how often.</summary>
public enum MidLevelInterstitialsConfig
{
    NoInterAfterControlPoint = 0,
    InterAfterEveryControlPoint = 1,
    InterAfterEverySecondControlPoint = 2,
}
