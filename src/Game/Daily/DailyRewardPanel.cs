using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Daily;

/// <summary>
/// A chest of coins once a day on the start screen: a first video opens it for the base sum, a second video
/// while the counter runs multiplies the sum by the counter. The day is the device's local date, so a clock
/// set back to an earlier day pays nothing until that day has passed again.
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public const string FirstPlacement = "daily_mfzs";
    public const string SecondPlacement = "daily_multiply_mfzs";
    public const string GetLabel = "Get  ";

    private static readonly WaitForSeconds CounterStep = new(0.1f);

    // The run in which the chest was last considered: the stored once-per-run flag is only cleared when the game
    // quits normally, so a flag left by a run that was killed must not hide the chest for good.
    private static GameRuntime? consideredIn;

    public GameObject? container;
    public RewardedPanel? rewardedPanel;
    public GameObject? counterText;
    public Text? getText;
    public GameObject? closedChestImage;
    public GameObject? openedChestImage;
    public Text? rewardText;
    public Button? nextButton;

    public int dailyReward = 100;

    [ContentIgnore] public DateTime lastDailyRewardDate;
    [ContentIgnore] public int multipliedReward;

    private RoutineHandle multiplier = RoutineHandle.None;
    private int paidIfLeft = -1;

    static DailyRewardPanel() => GameStatics.RegisterSingletonReset(static () => consideredIn = null);

    /// <summary>Whether a chest last opened at <paramref name="last"/> is offered again at <paramref name="now"/>: on a later local date.</summary>
    public static bool IsNewDay(DateTime last, DateTime now) => now.Date > last.Date;

    /// <summary>The stored moment: round-trip text, or the device's own format of an older save; false when unreadable.</summary>
    public static bool TryReadDate(string text, out DateTime date)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date))
            return true;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date);
    }

    public static string WriteDate(DateTime date) => date.ToString("o", CultureInfo.InvariantCulture);

    public void TryShowPanel()
    {
        var prefs = Runtime.Preferences;
        if (PlayerProgress.CurrentUILevel() < 2 || prefs.GetAppLaunchesCount() < 2 || ReferenceEquals(consideredIn, Runtime))
            return;
        consideredIn = Runtime;
        prefs.SetDailyRewardIsShowedToday(1);
        var stored = prefs.HasKey(PreferenceKeys.LastDailyRewardDate) ? prefs.GetString(PreferenceKeys.LastDailyRewardDate) : null;
        if (stored == null)
        {
            lastDailyRewardDate = DateTime.MinValue;
        }
        else if (!TryReadDate(stored, out lastDailyRewardDate))
        {
            Log.Warning($"DailyRewardPanel: the last reward date '{stored}' cannot be read; no chest this time");
            return;
        }
        if (!IsNewDay(lastDailyRewardDate, Runtime.Clock.Now))
            return;
        container?.SetActive(true);
        SetReward(dailyReward);
        paidIfLeft = 0;
        rewardedPanel?.StartCount(GetReward, CloseWithNothing, string.Empty);
    }

    /// <summary>The first video: opens the chest and offers the multiplier.</summary>
    public void GetReward() => OfferAds.ShowRewarded(FirstPlacement, SecondStage, CloseWithNothing);

    /// <summary>The second video: the sum at the counter's value.</summary>
    public void GetMultipliedReward()
    {
        StopMultiplier();
        OfferAds.ShowRewarded(SecondPlacement, ShowMultiplied, CloseWithBase);
    }

    public void Close(int reward)
    {
        StopMultiplier();
        paidIfLeft = -1;
        PlayerWallet.IncreaseMoney(reward);
        container?.SetActive(false);
    }

    /// <summary>Maintenance: forgets the launches and the last date.</summary>
    public void ResetDailyRewardDate()
    {
        var prefs = Runtime.Preferences;
        prefs.DeleteKey(PreferenceKeys.AppLaunchesCount);
        prefs.DeleteKey(PreferenceKeys.LastDailyRewardDate);
    }

    protected override void Awake() => nextButton?.OnClick.AddListener(CloseWithMultiplied);

    protected override void Start()
    {
        // The chest belongs to the start screen: a level started under it settles what was earned so far.
        var observer = Observer.Instance;
        if (observer != null)
            observer.OnStartGame += SettleOnStart;
        TryShowPanel();
    }

    protected override void OnApplicationQuit() => Runtime.Preferences.SetDailyRewardIsShowedToday(0);

    private void SecondStage()
    {
        lastDailyRewardDate = Runtime.Clock.Now;
        Runtime.Preferences.SetLastDailyRewardDate(WriteDate(lastDailyRewardDate));
        paidIfLeft = dailyReward;
        closedChestImage?.SetActive(false);
        openedChestImage?.SetActive(true);
        counterText?.SetActive(true);
        if (rewardedPanel != null)
        {
            rewardedPanel.ShowPanel();
            rewardedPanel.StartCount(GetMultipliedReward, CloseWithBase, string.Empty);
            multipliedReward = rewardedPanel.Timer * dailyReward;
            if (GameObject.ActiveInHierarchy)
                multiplier = StartRoutine(FollowCounter());
        }
        if (getText != null)
            getText.Content = GetLabel;
    }

    private IEnumerator FollowCounter()
    {
        while (rewardedPanel != null && rewardedPanel.Timer > 0)
        {
            multipliedReward = rewardedPanel.Timer * dailyReward;
            yield return CounterStep;
        }
        multiplier = RoutineHandle.None;
    }

    private void ShowMultiplied()
    {
        SetReward(multipliedReward);
        paidIfLeft = multipliedReward;
        rewardedPanel?.HidePanel();
        nextButton?.GameObject.SetActive(true);
    }

    private void StopMultiplier()
    {
        if (multiplier.IsNone)
            return;
        StopRoutine(multiplier);
        multiplier = RoutineHandle.None;
    }

    private void SettleOnStart()
    {
        if (paidIfLeft < 0 || container == null || !container.ActiveSelf)
            return;
        rewardedPanel?.StopNHide();
        Close(paidIfLeft);
    }

    private void SetReward(int coins)
    {
        if (rewardText != null)
            rewardText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", coins);
    }

    private void CloseWithNothing() => Close(0);

    private void CloseWithBase() => Close(dailyReward);

    private void CloseWithMultiplied() => Close(multipliedReward);
}
