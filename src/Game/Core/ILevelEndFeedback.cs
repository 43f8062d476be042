namespace Palmstorm.Game.Core;

/// <summary>The sound and haptic service as the hub's delayed win uses it.</summary>
public interface ILevelEndFeedback
{
    void PlayLevelWonSound();

    void PlaySuccessHaptic();
}
