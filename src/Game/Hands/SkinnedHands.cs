using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Hands;

/// <summary>One skin's pair of hands: moved between the current gun's idle and action poses, carrying its effects.</summary>
public sealed class SkinnedHands : MonoCached
{
    public HandsSkin SkinType;
    public Transform[] effectsPlaces = [];
    public Animator[] hands = [];
    public MeshRenderer[] colorChangeable = [];

    public void SetInGunPlaces(HandsInGunPlacesHolder places)
    {
    }

    public void SwitchEffects(HandsEffectsHolder holder)
    {
    }

    /// <summary>One frame of continuous fire: towards the action pose.</summary>
    public void PlayAttackAnimation()
    {
    }

    /// <summary>Back to the idle pose over 0.5 seconds.</summary>
    public void PlayIdleAnimation()
    {
    }

    /// <summary>The tap-shot gesture.</summary>
    public void AnimateShot()
    {
    }
}
