using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Game.Sound;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Upgrades;

/// <summary>
/// One upgrade on the start screen: the next level and its coin price. It can be bought once a scene with coins
/// and once more for a video; at the top of its table it only says so.
/// </summary>
public sealed class UpgradeButton : Component
{
    /// <summary>The upgrade's next level, with {0} for its number.</summary>
    public const string LevelFormat = "{0}级";
    public const string MaxLevelText = "最高等级";
    public const string StatisticsEvent = "self_weapon";

    private static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 0.5f);

    public UpgradeType upgradeType;
    public Button? button;
    public Text? levelText;
    public Text? costText;
    public GameObject? freeText;
    public GameObject? videoWaiter;

    /// <summary>Run after every upgrade through this button; the holder refreshes all three.</summary>
    [ContentIgnore] public Action? OnUpgraded;

    [ContentIgnore] public bool alreadyUpgradedForCoins;
    [ContentIgnore] public bool alreadyUpgradedFree;

    /// <summary>The wallet could pay the next level at the last refresh; it only ever turns false in a scene.</summary>
    [ContentIgnore] public bool hasMoney = true;

    private Color baseColor = Color.White;
    private bool baseColorTaken;
    private readonly Action upgrade;
    private readonly Action showAds;
    private readonly Action updateButton;
    private readonly Action rewarded;

    public UpgradeButton()
    {
        upgrade = Upgrade;
        showAds = ShowAds;
        updateButton = UpdateButton;
        rewarded = UpgradeForVideo;
    }

    protected override void Awake()
    {
        UpdateButton();
        var level = GameConstants.GetUpgradeLevelOf(upgradeType);
        if (IsMaxLevel(level))
            return;
        // Too little money: no coin handler at all; a later refresh can only offer the video.
        if (PlayerWallet.GetCurrentMoney() >= StepCost(level + 1))
            button?.OnClick.AddListener(upgrade);
    }

    /// <summary>The step table of this button's upgrade; empty when there is no progression data.</summary>
    public UpgradeProgressionStep[] UpgradeProgression()
    {
        var data = PlayerProgress.Instance?.ProgressionData;
        return data == null ? [] : data.UpgradeProgression(upgradeType);
    }

    public bool IsMaxLevel(int currentLevel) => currentLevel >= UpgradeProgression().Length - 1;

    public void UpdateButton()
    {
        var level = GameConstants.GetUpgradeLevelOf(upgradeType);
        if (IsMaxLevel(level))
        {
            SetButtonIsMaxLevel();
            return;
        }
        var cost = StepCost(level + 1);
        if (levelText != null)
            levelText.SetFormatted(LevelFormat, level + 1);
        if (costText != null)
            costText.Content = cost.ToString(CultureInfo.InvariantCulture);
        if (PlayerWallet.GetCurrentMoney() < cost)
        {
            hasMoney = false;
            if (alreadyUpgradedForCoins || alreadyUpgradedFree)
                SetButtonInactive();
            else if (OfferAds.IsAdReady(Placement))
                SetButtonAsFree();
            else
                SetButtonInactive();
            return;
        }
        if (alreadyUpgradedForCoins)
        {
            if (!alreadyUpgradedFree && OfferAds.IsAdReady(Placement))
                SetButtonAsFree();
            else
                SetButtonInactive();
        }
    }

    public void SetButtonIsMaxLevel()
    {
        SetButtonInactive();
        if (levelText != null)
            levelText.Content = MaxLevelText;
        costText?.GameObject.SetActive(false);
    }

    public void SetButtonAsFree()
    {
        if (button == null)
            return;
        button.Interactable = true;
        SetTint(Color.White);
        costText?.GameObject.SetActive(false);
        freeText?.SetActive(true);
        videoWaiter?.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(showAds);
    }

    public void SetButtonInactive()
    {
        if (button != null)
            button.Interactable = false;
        SetTint(Inactive);
        costText?.GameObject.SetActive(true);
        freeText?.SetActive(false);
        videoWaiter?.SetActive(false);
    }

    /// <summary>Asks for this upgrade's video; only its payout upgrades, a failure or an early close just refreshes.</summary>
    public void ShowAds() => OfferAds.ShowRewarded(Placement, rewarded, updateButton);

    public void Upgrade()
    {
        SoundsManager.Instance?.upgrade_btnSound();
        HapticManager.CallHaptic(HapticTypes.LightImpact);
        var levelToSet = GameConstants.GetUpgradeLevelOf(upgradeType) + 1;
        if (levelToSet >= UpgradeProgression().Length)
        {
            // Never past the table, whichever handler was left on the button.
            UpdateButton();
            return;
        }
        if (!alreadyUpgradedForCoins && hasMoney)
        {
            var cost = StepCost(levelToSet);
            // The balance may have dropped since the last refresh (the shop sits on the same screen): no debt,
            // no upgrade on credit.
            if (PlayerWallet.GetCurrentMoney() < cost)
            {
                hasMoney = false;
                UpdateButton();
                return;
            }
            alreadyUpgradedForCoins = true;
            PlayerWallet.DecreaseMoney(cost);
        }
        GameConstants.SetUpgradeLevelOf(upgradeType, levelToSet);
        OnUpgraded?.Invoke();
        UpdateButton();
        GameServices.Channel?.SendEvent(StatisticsEvent, (GetTjStr(upgradeType), levelToSet.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The single key of the "self_weapon" statistics event.</summary>
    public static string GetTjStr(UpgradeType type) => type switch
    {
        UpgradeType.DamageMultiplierUpgrade => "force",
        UpgradeType.MoneyBonusUpgrade => "money",
        UpgradeType.PlayerHealthUpgrade => "health",
        _ => string.Empty,
    };

    private string Placement => ADManager.UpgradePlacementBy(upgradeType);

    private void UpgradeForVideo()
    {
        // Charges nothing: the video is offered only once the coin upgrade is made or the wallet was short.
        Upgrade();
        alreadyUpgradedFree = true;
        UpdateButton();
    }

    private int StepCost(int step)
    {
        var steps = UpgradeProgression();
        return (uint)step < (uint)steps.Length ? steps[step].cost : int.MaxValue;
    }

    // The tint multiplies the button's own colour, so white is the colour the scene gave it.
    private void SetTint(Color color)
    {
        var graphic = button?.TargetGraphic ?? button?.GetComponent<Image>();
        if (graphic == null)
            return;
        if (!baseColorTaken)
        {
            baseColor = graphic.Color;
            baseColorTaken = true;
        }
        graphic.Color = baseColor * color;
    }
}
