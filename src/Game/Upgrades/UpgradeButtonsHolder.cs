using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Upgrades;

/// <summary>
/// The three upgrade buttons of the start screen. Hidden in the first level and once the level starts; it also
/// marks the level's start for the channel statistics and starts the list of powers used in the level.
/// </summary>
public sealed class UpgradeButtonsHolder : Component
{
    public UpgradeButton[] upgradeButtons = [];

    private Observer? observer;
    private Action? onStartGame;
    private Action? updateButtons;

    protected override void Awake()
    {
        // The level start is still reported in the first level, where the buttons are not shown.
        if (PlayerProgress.CurrentUILevel() == 1)
            GameObject.SetActive(false);
        OriginAdsRect.Instance?.PushVisible(true);
        onStartGame = OnStartGame;
        updateButtons = UpdateButtons;
        observer = Observer.Instance;
        if (observer != null)
        {
            observer.OnStartGame += onStartGame;
            // A skin bought in the shop or coins from a video change what the buttons can offer.
            observer.OnMoneyChanged += updateButtons;
        }
        for (var i = 0; i < upgradeButtons.Length; i++)
        {
            if (upgradeButtons[i] != null)
                upgradeButtons[i].OnUpgraded += updateButtons;
        }
    }

    protected override void OnDestroy()
    {
        if (observer == null || !observer.IsAlive)
            return;
        observer.OnStartGame = (observer.OnStartGame - onStartGame)!;
        observer.OnMoneyChanged = (observer.OnMoneyChanged - updateButtons)!;
    }

    public void UpdateButtons()
    {
        // Hidden (the first level, or the level runs): nothing to show, and the buttons may never have woken.
        if (!GameObject.ActiveInHierarchy)
            return;
        for (var i = 0; i < upgradeButtons.Length; i++)
        {
            if (upgradeButtons[i] != null && upgradeButtons[i].IsAlive)
                upgradeButtons[i].UpdateButton();
        }
    }

    private void OnStartGame()
    {
        GameObject.SetActive(false);
        OriginAdsRect.Instance?.PushVisible(false);
        GameServices.Channel?.LevelStart(PlayerProgress.CurrentUILevel().ToString(CultureInfo.InvariantCulture));
        GunsHolder.useGuns = ((int)Runtime.Preferences.GetLastSelectedGun()).ToString(CultureInfo.InvariantCulture);
    }
}
