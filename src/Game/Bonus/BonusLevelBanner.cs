using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Bonus;

/// <summary>During play from level 3 on, a banner offers the next bonus level for a rewarded video.</summary>
public sealed class BonusLevelBanner : Component
{
    public const string Placement = "bonus_banner_mfzs";

    public RewardedPanel? rewardedPanel;
    public Button? loadLevelButton;

    public void TryShowButton()
    {
        var loader = BonusLevelLoader.Instance;
        if (PlayerProgress.CurrentUILevel() <= 2 || loader == null || loader.IsOnBonusLevel() || rewardedPanel == null)
            return;
        if (loadLevelButton?.GetComponent<Image>() is { } image)
            image.Sprite = loader.NextLevelIcon();
        rewardedPanel.ShowPanel();
        rewardedPanel.StartCount(TryLoadBonusLevel, NoDecline, string.Empty);
    }

    public void TryLoadBonusLevel() =>
        OfferAds.ShowRewarded(Placement, static () => BonusLevelLoader.Instance?.LoadBonusLevel(), NoDecline);

    protected override void Awake()
    {
        var observer = Observer.Instance;
        if (observer == null)
            return;
        observer.OnStartGame += TryShowButton;
        observer.OnWinLevel += Hide;
        observer.OnLoseLevel += Hide;
    }

    // Only a shown banner is hidden: hiding also closes the native square, which the win panel may have just opened.
    private void Hide()
    {
        if (rewardedPanel != null && rewardedPanel.GameObject.ActiveSelf)
            rewardedPanel.HidePanel();
    }

    private static void NoDecline()
    {
    }
}
