using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Hands;

/// <summary>Owns every hand skin, shows exactly one and puts it on the current gun.</summary>
public sealed class HandsHolder : Component
{
    public Player? player;
    public SkinnedHands[] hands = [];

    [ContentIgnore] public SkinnedHands? currentHands;

    /// <summary>The stored skin ("LastSelectedHandSkin"), the standard hands when nothing is stored.</summary>
    public static HandsSkin LastSelectedHandsSkin() =>
        (HandsSkin)(GameStatics.Runtime?.Preferences.GetInt(PreferenceKeys.LastSelectedHandSkin, 0) ?? 0);

    /// <summary>Picks the stored skin and follows later skin changes; the guns holder calls it once.</summary>
    public void Initialize()
    {
    }

    public void ChangeSkin(HandsSkin skinType)
    {
    }

    /// <summary>Moves the current hands onto a gun with its poses and effects.</summary>
    public void UpdateHands(Transform gun, HandsInGunPlacesHolder places, HandsEffectsHolder effects)
    {
    }

    public void AnimateIdle() => currentHands?.PlayIdleAnimation();

    public void AnimateAttack() => currentHands?.PlayAttackAnimation();

    public void AnimateShot() => currentHands?.AnimateShot();
}
