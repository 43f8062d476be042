using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Bonus;

/// <summary>
/// On the start screen of every fourth level (3, 7, 11 …) offers the next bonus level for a rewarded video.
/// A declined or used offer is not made again at the same level number.
/// </summary>
public sealed class BonusLevelPanel : Component
{
    public const string Placement = "bonus_level_mfzs";

    public GameObject? container;
    public RewardedPanel? rewardedPanel;
    public Image? levelImage;

    public void TryShowPanel()
    {
        var n = PlayerProgress.CurrentUILevel();
        var loader = BonusLevelLoader.Instance;
        if (n == 1 || loader == null || loader.IsOnBonusLevel())
            return;
        var last = Runtime.Preferences.GetLastLevelShowedBonusLevelPanel();
        var condition = (n - 1) % 4 == 2;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "last level showed panel = {0}. ", last) +
            string.Format(CultureInfo.InvariantCulture, "current = {0}. show condition = {1}", n, condition));
        if (n != last && condition)
            ShowPanel();
    }

    public void ShowPanel()
    {
        StartRoutine(ShowIconNextFrame());
        container?.SetActive(true);
        if (rewardedPanel == null)
            return;
        rewardedPanel.ShowPanel();
        rewardedPanel.StartCount(TryLoadBonusLevel, Close, string.Empty);
    }

    public void TryLoadBonusLevel()
    {
        var n = PlayerProgress.CurrentUILevel();
        OfferAds.ShowRewarded(Placement, () =>
        {
            Runtime.Preferences.SetLastLevelShowedBonusLevelPanel(n);
            BonusLevelLoader.Instance?.LoadBonusLevel();
        }, Close);
    }

    public void Close()
    {
        Runtime.Preferences.SetLastLevelShowedBonusLevelPanel(PlayerProgress.CurrentUILevel());
        container?.SetActive(false);
    }

    protected override void Start()
    {
        // The offer belongs to the start screen: a level started under it (the Enter key) counts as declined.
        var observer = Observer.Instance;
        if (observer != null)
            observer.OnStartGame += CloseIfOpen;
        TryShowPanel();
    }

    private void CloseIfOpen()
    {
        if (container == null || !container.ActiveSelf)
            return;
        rewardedPanel?.StopNHide();
        Close();
    }

    private IEnumerator ShowIconNextFrame()
    {
        yield return null;
        if (levelImage == null)
            yield break;
        levelImage.Color = Color.White;
        levelImage.Sprite = BonusLevelLoader.Instance?.NextLevelIcon();
    }
}
