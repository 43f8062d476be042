using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Rig;

/// <summary>
/// The keyboard's share of the controls: the number keys 1 to 9 choose an owned power (in power order, 1 = fire),
/// the way a power button does, and Q and E (a gamepad's shoulder buttons) step to the previous and the next one,
/// as the power bar's arrows do; until the level has its start and end screens, Enter or a click starts the level
/// and, once it is over, goes on to the next level after a win or plays it again after a loss.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Enter or a click raises the level start; the start button replaces it.</summary>
    public bool startWithKey = true;

    /// <summary>Enter or a click leads on after the level ends; off by itself when the scene has a level-end panel.</summary>
    public bool endWithKey = true;

    private const float EndScreenDelay = 1.5f;

    private bool startedOnce;
    private bool subscribed;
    private bool won;
    private float endedAt = -1f;

    protected override void Update()
    {
        var observer = Observer.Instance;
        if (observer == null)
            return;
        if (!subscribed)
        {
            subscribed = true;
            observer.OnWinLevel += Won;
            observer.OnLoseLevel += Lost;
            endWithKey = endWithKey && Runtime.FindObjectOfType<LevelEnd.WinPanel>() == null;
        }
        var input = Runtime.Input;
        var pressed = input.GetKeyDown(Key.Enter) || input.PointerPressed;
        var confirm = startWithKey && pressed;
        if (!observer.IsGameLaunched)
        {
            if (confirm && !startedOnce)
            {
                startedOnce = true;
                observer.OnStartGame();
            }
            else if (pressed && endWithKey && endedAt >= 0f && Time.UnscaledNow >= endedAt + EndScreenDelay)
            {
                endedAt = -1f;
                if (won)
                    observer.OnLoadNextScene();
                else
                    observer.OnRestartScene();
            }
            return;
        }
        for (var k = 0; k < 9; k++)
        {
            if (input.GetKeyDown(Key.D1 + k))
                Choose((GunType)k, observer);
        }
        if (input.GetKeyDown(GamepadMapping.PreviousPowerKey))
            Step(-1, observer);
        if (input.GetKeyDown(GamepadMapping.NextPowerKey))
            Step(1, observer);
    }

    /// <summary>
    /// The power bar's arrow in <paramref name="direction"/>; without a shown bar, the next power in power order
    /// that <see cref="Choose"/> takes. Both stop at the ends.
    /// </summary>
    public void Step(int direction, Observer observer)
    {
        if (Runtime.FindObjectOfType<Hud.GunButtonsHolder>() is { buttons.Length: > 0 } bar)
        {
            bar.SwitchGunByArrow(direction);
            return;
        }
        var rig = Runtime.FindObjectOfType<ICarriedGuns>();
        for (var g = (int)Runtime.Preferences.GetLastSelectedGun() + direction; g >= 0 && g < 9; g += direction)
        {
            if (GunProgress.IsGunUnlockedToUse((GunType)g) && (rig == null || rig.Carries((GunType)g)))
            {
                Choose((GunType)g, observer);
                return;
            }
        }
    }

    private void Won()
    {
        won = true;
        endedAt = Time.UnscaledNow;
    }

    private void Lost()
    {
        won = false;
        endedAt = Time.UnscaledNow;
    }

    /// <summary>
    /// Selects <paramref name="gun"/> when the player owns it and the rig holds a gun for it: stored as the last
    /// selection, then announced.
    /// </summary>
    public void Choose(GunType gun, Observer observer)
    {
        if (!GunProgress.IsGunUnlockedToUse(gun))
            return;
        if (Runtime.FindObjectOfType<ICarriedGuns>() is { } rig && !rig.Carries(gun))
            return;
        Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)gun);
        observer.OnChangeGun(gun);
    }
}
