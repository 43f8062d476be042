using Palmstorm.Game.Core;
using Palmstorm.Game.Services;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Sound;

/// <summary>Vibrations, when the player allows them.</summary>
public static class HapticManager
{
    private static float lastTimeUsed;

    static HapticManager() => GameStatics.RegisterSingletonReset(static () => lastTimeUsed = 0f);

    /// <summary>Game time of the last vibration played through <see cref="CallHapticOnRepeat"/>.</summary>
    public static float LastTimeUsed => lastTimeUsed;

    /// <summary>Plays the haptic when vibration is on; silently nothing without a haptics device.</summary>
    public static void CallHaptic(HapticTypes type)
    {
        if (SoundSwitches.IsHapticEnabled())
            GameServices.Haptics?.Play(type);
    }

    /// <summary>Like <see cref="CallHaptic"/>, but at most once per <paramref name="repeatDelay"/> seconds of game time.</summary>
    public static void CallHapticOnRepeat(HapticTypes type, float repeatDelay)
    {
        var runtime = GameStatics.Runtime;
        if (runtime == null)
            return;
        var now = runtime.Time.Now;
        if (now <= lastTimeUsed + repeatDelay)
            return;
        lastTimeUsed = now;
        CallHaptic(type);
    }
}
