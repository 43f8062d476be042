/*
 * Takes a won level from the win event to the load of the next scene. Start finds the HUD pieces
 * and subscribes to the Observer, whose win event runs EnableProgressWindow; that shows the
 * figures and hands two callbacks to the reward multiplier panel. Declining goes straight to
 * ShowGunProgressPanel, accepting goes there after the coins and the count-up.
 * ShowGunProgressPanel then passes the Observer's OnLoadNextScene to the power panel, which runs
 * it on closing.
 */
using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.LevelEnd;

/// <summary>
/// Conducts the win screen: the count-up, the doubling offer, the flying coins, then the power progress panel
/// that leads to the next level. Finds the HUD's level bar, win figures and coins in the scene when not given.
/// </summary>
public sealed class PlayerProgressViewer : Component
{
    private const float DoublingCountTime = 1f;
    /// <summary>
    /// Half a second longer than the count and the coins' flight, so both can end before
    /// ShowGunProgressPanel hides the figures.
    /// </summary>
    private const float GunPanelDelayAfterDoubling = 1.5f;
    private const float CoinsFlightTime = 1f;

    public WinPanel? winPanel;
    public ILevelBar? levelProgressBar;
    public ILevelProgressStats? levelProgressStats;
    public RewardMultiplierPanel? rewardMultiplierPanel;
    public Transform? coinsMoveFrom;
    public Transform? coinsMoveTo;
    public GunProgressPanel? gunProgressPanel;
    public Image? panel;

    [ContentIgnore] public int rewardForCurrentLevel;

    private readonly Action showGunProgressPanel;
    private readonly Action onAcceptedMultiply;
    private readonly Action onDiscardedMultiply;
    private readonly Seam<ILevelBar> levelBarSeam;
    private readonly Seam<ILevelProgressStats> statsSeam;
    private readonly Seam<IMovingCoins> coinsSeam;
    /// <summary>
    /// The Observer that Start subscribed to, kept so that OnDestroy unsubscribes from that same
    /// one; null when there is nothing to undo.
    /// </summary>
    private Observer? subscribed;

    public PlayerProgressViewer()
    {
        showGunProgressPanel = ShowGunProgressPanel;
        onAcceptedMultiply = OnAcceptedMultiply;
        onDiscardedMultiply = OnDiscardedMultiply;
        levelBarSeam = new Seam<ILevelBar>(this);
        statsSeam = new Seam<ILevelProgressStats>(this);
        coinsSeam = new Seam<IMovingCoins>(this);
    }

    protected override void Start()
    {
        levelProgressBar ??= levelBarSeam.Get();
        levelProgressStats ??= statsSeam.Get();
        // Looked up now, so a scene without flying coins says so when it loads rather than at the first doubling.
        coinsSeam.Get();
        subscribed = Observer.Instance;
        if (subscribed != null)
        {
            subscribed.OnLoseLevel += HideLevelBar;
            // Added before EnableProgressWindow, and handlers run in the order added, so a win
            // hides the level bar before the win screen opens.
            subscribed.OnWinLevel += HideLevelBar;
            subscribed.OnWinLevel += EnableProgressWindow;
        }
        levelProgressBar?.InitializeProgress(PlayerProgress.GetCurrentLevelEnemies().Length);
        var reward = PlayerProgress.RewardForCurrentLevel();
        _ = plusReward.For(reward);
        levelProgressStats?.PrepareFigures(PlayerProgress.GetCurrentLevelEnemies().Length, reward);
    }

    protected override void OnDestroy()
    {
        if (subscribed == null)
            return;
        // Removing the last handler from a delegate gives null; the empty Nothing takes its place
        // so the field stays callable.
        subscribed.OnLoseLevel = (subscribed.OnLoseLevel - HideLevelBar) ?? Nothing;
        subscribed.OnWinLevel = (subscribed.OnWinLevel - HideLevelBar) ?? Nothing;
        subscribed.OnWinLevel = (subscribed.OnWinLevel - EnableProgressWindow) ?? Nothing;
        subscribed = null;
    }

    /// <summary>Starts the win screen: the backdrop, the count-up and the doubling offer.</summary>
    public void EnableProgressWindow()
    {
        // Read again at the win rather than kept from Start; CountDoubling later counts from this
        // value.
        rewardForCurrentLevel = PlayerProgress.RewardForCurrentLevel();
        if (panel != null)
        {
            panel.GameObject.SetActive(true);
            panel.Enabled = true;
        }
        levelProgressStats?.ShowStats();
        var multiplier = rewardMultiplierPanel;
        if (multiplier == null)
        {
            Runtime.Log.Error("PlayerProgressViewer has no rewardMultiplierPanel; the plain reward is credited.");
            // With no offer to show, the reward is requested here with a multiplier of 1 before
            // the flow moves on.
            PlayerProgress.GetRewardForCurrentLevel(1);
            ShowGunProgressPanel();
            return;
        }
        if (multiplier.AdditionalRewardText != null)
            multiplier.AdditionalRewardText.Content = plusReward.For(rewardForCurrentLevel);
        multiplier.StartCount(onAcceptedMultiply, onDiscardedMultiply);
    }

    // The offer's figure, made when the level starts for the reward it would pay then: the win shows it.
    private readonly NumberText plusReward = new("+");

    private void HideLevelBar() => levelProgressBar?.GameObject.SetActive(false);

    private void OnAcceptedMultiply()
    {
        if (coinsMoveFrom != null && coinsMoveTo != null)
            coinsSeam.Get()?.SpawnMovingCoins(coinsMoveFrom, coinsMoveTo, CoinsFlightTime);
        // The count runs even when an end point or the coins are missing; only the flight is
        // skipped.
        StartRoutine(CountDoubling(rewardForCurrentLevel));
        var delays = UsefulMethods.Instance;
        if (delays != null)
            delays.DelayedCall(GunPanelDelayAfterDoubling, showGunProgressPanel);
        else
            ShowGunProgressPanel();
    }

    private void OnDiscardedMultiply() => ShowGunProgressPanel();

    // The offer's figure drains to 0 while the coins figure climbs to twice the reward.
    private IEnumerator CountDoubling(int reward)
    {
        var timer = 0f;
        while (true)
        {
            // Advances one fixed step per pass, matching the wait for the next fixed update below.
            timer += Time.FixedDeltaTime;
            // Capped at 1 so the last pass lands exactly on 0 and twice the reward. For a reward
            // of 50, t = 0.25 shows 37 and x62, both truncated, and t = 1 shows 0 and x100.
            var t = MathF.Min(timer / DoublingCountTime, 1f);
            var offer = rewardMultiplierPanel?.AdditionalRewardText;
            if (offer != null)
                offer.Content = ((int)(reward * (1f - t))).ToString(CultureInfo.InvariantCulture);
            var stats = levelProgressStats?.RewardForCurrentLevelText;
            if (stats != null)
                stats.Content = ILevelProgressStats.Figure((int)(reward + (reward * t)));
            if (t >= 1f)
                yield break;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private void ShowGunProgressPanel()
    {
        // The delayed call after a doubling can arrive when this component is already gone.
        if (!IsAlive)
            return;
        rewardMultiplierPanel?.GameObject.SetActive(false);
        levelProgressStats?.HideStats();
        winPanel?.TryEnableNextButton();
        // Takes the handlers present at this moment; ones added later are not in this delegate. It
        // may be null, which both branches accept.
        var next = Observer.Instance?.OnLoadNextScene;
        if (gunProgressPanel != null)
            gunProgressPanel.TryShowPanel(next);
        else
            next?.Invoke();
    }

    private static void Nothing()
    {
    }
}
