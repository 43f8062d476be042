namespace Palmstorm.Services.Haptics;

/// <summary>The kinds of vibration the game plays.</summary>
public enum HapticTypes
{
    Success,
    Failure,
    LightImpact,
}
