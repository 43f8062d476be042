using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Sound;

/// <summary>Vibrations, when the player allows them.</summary>
public static class HapticManager
{
    public static void CallHaptic(HapticTypes type)
    {
    }
}
