using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Rig;

/// <summary>
/// The keyboard's share of the controls: the number keys 1 to 9 choose an owned power (in power order, 1 = fire),
/// the way a power button does; until the level has a start button, Enter or a click starts the level.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Enter or a click raises the level start; the start button replaces it.</summary>
    public bool startWithKey = true;

    protected override void Update()
    {
        var observer = Observer.Instance;
        if (observer == null)
            return;
        var input = Runtime.Input;
        if (!observer.IsGameLaunched)
        {
            if (startWithKey && !startedOnce && (input.GetKeyDown(Key.Enter) || input.PointerPressed))
            {
                startedOnce = true;
                observer.OnStartGame();
            }
            return;
        }
        for (var k = 0; k < 9; k++)
        {
            if (input.GetKeyDown(Key.D1 + k))
                Choose((GunType)k, observer);
        }
    }

    private bool startedOnce;

    /// <summary>Selects <paramref name="gun"/> when the player owns it: stored as the last selection, then announced.</summary>
    public void Choose(GunType gun, Observer observer)
    {
        if (!GunProgress.IsGunUnlockedToUse(gun))
            return;
        Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)gun);
        observer.OnChangeGun(gun);
    }
}
