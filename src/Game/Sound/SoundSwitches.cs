using Palmstorm.Game.Core;

namespace Palmstorm.Game.Sound;

/// <summary>The player's music, sound and vibration switches as stored: 1 is on, and a switch never written counts as on.</summary>
public static class SoundSwitches
{
    public static bool IsMusicEnabled() => IsOn(PreferenceKeys.MusicEnabled);

    public static bool IsSoundsEnabled() => IsOn(PreferenceKeys.SoundsEnabled);

    public static bool IsHapticEnabled() => IsOn(PreferenceKeys.HapticEnabled);

    // A fresh install has written nothing yet; it must not start out silent.
    private static bool IsOn(string key) => GameStatics.Runtime?.Preferences.GetInt(key, 1) == 1;
}
