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

    private readonly Dictionary<HandsSkin, SkinnedHands> handsDictionary = [];
    private Observer? observer;

    /// <summary>The stored skin ("LastSelectedHandSkin"), the standard hands when nothing is stored.</summary>
    public static HandsSkin LastSelectedHandsSkin() =>
        (HandsSkin)(GameStatics.Runtime?.Preferences.GetInt(PreferenceKeys.LastSelectedHandSkin, 0) ?? 0);

    /// <summary>Picks the stored skin and follows later skin changes; the guns holder calls it once.</summary>
    public void Initialize()
    {
        handsDictionary.Clear();
        currentHands = null;
        for (var i = 0; i < hands.Length; i++)
        {
            var h = hands[i];
            if (h == null)
                continue;
            currentHands ??= h;
            if (!handsDictionary.TryAdd(h.SkinType, h))
                Log.Error($"HandsHolder on '{Name}': two hands for skin {h.SkinType}; '{h.Name}' is never shown");
            // Only the chosen skin shows, whatever the scene left active.
            h.GameObject.SetActive(false);
        }
        if (currentHands == null)
        {
            Log.Error($"HandsHolder on '{Name}': no hands to show");
            return;
        }
        ChangeSkin(LastSelectedHandsSkin());
        if (observer == null)
        {
            observer = Observer.Instance;
            if (observer != null)
                observer.OnChangeHandSkin += ChangeSkin;
        }
    }

    /// <summary>Shows the hands of a skin instead of the current ones; an unknown skin keeps the current hands.</summary>
    public void ChangeSkin(HandsSkin skinType)
    {
        if (currentHands == null)
            return;
        if (!handsDictionary.TryGetValue(skinType, out var next))
        {
            Log.Warning($"HandsHolder on '{Name}': no hands for skin {skinType}; keeping {currentHands.SkinType}");
            currentHands.GameObject.SetActive(true);
            return;
        }
        currentHands.GameObject.SetActive(false);
        currentHands = next;
        currentHands.GameObject.SetActive(true);
    }

    /// <summary>Moves the current hands onto a gun with its poses and effects.</summary>
    public void UpdateHands(Transform gun, HandsInGunPlacesHolder? places, HandsEffectsHolder? effects)
    {
        if (currentHands == null || gun == null)
            return;
        currentHands.Transform.SetParent(gun);
        currentHands.SwitchEffects(effects);
        currentHands.SetInGunPlaces(places);
        currentHands.PlayIdleAnimation();
    }

    public void AnimateIdle() => currentHands?.PlayIdleAnimation();

    public void AnimateAttack() => currentHands?.PlayAttackAnimation();

    public void AnimateShot() => currentHands?.AnimateShot();

    protected override void OnDestroy()
    {
        if (observer != null && observer.IsAlive)
            observer.OnChangeHandSkin = (observer.OnChangeHandSkin - ChangeSkin)!; // the hub's no-op entry stays
        observer = null;
    }
}
