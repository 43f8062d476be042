using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.LevelEnd;

/// <summary>
/// The countdown panel of every rewarded offer: a figure counting down in real time, a video button shown only
/// while the offer's video is ready, and a decline button that appears after a delay. It pays nothing itself:
/// the offer hands it what to run on the video click and on declining.
/// </summary>
public sealed class RewardedPanel : Component
{
    /// <summary>Label of the boost video button before the first boost video.</summary>
    public const string BoostLabel = "增加10%进度";

    /// <summary>Label of the boost video button once one boost video has been taken.</summary>
    public const string BoostAgainLabel = "继续增加10%";

    /// <summary>Placement of the channel's own full-screen ad after a decline.</summary>
    public const string LevelWinPlacement = "level_win";

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    /// <summary>Boost videos watched during this run of the game; the level end resets it after the second.</summary>
    public static int videoCount;

    public int maxTime = 5;
    public int minTime;
    public bool hideOnTimerEnds;
    public Text? timerText;
    public Button? getRewardButton;
    public bool showNoThanksButton = true;
    public float showDelay = 2f;
    public Button? noThanksButton;
    public Text? btnText;

    private readonly Seam<INativeAdArea> nativeAds;
    private int timer;
    private RoutineHandle counter = RoutineHandle.None;

    // Bumped whenever the panel is shown or hidden, so a decline delay armed for an earlier offer cannot
    // bring back a decline button (and a second payout) on a later one.
    private int offerGeneration;

    // What the offer being counted runs on a click and on declining, and the handlers made once for them: an
    // offer at every level end allocates nothing.
    private Action? rewardAction;
    private Action? discardAction;
    private readonly Action getRewardClicked;
    private readonly Action noThanksClicked;
    private readonly Action<(RewardedPanel Panel, int Generation)> armNoThanks;
    private readonly CountdownRun countdown;

    public RewardedPanel()
    {
        nativeAds = new Seam<INativeAdArea>(this);
        getRewardClicked = () => GetRewardClicked(rewardAction!);
        noThanksClicked = () => NoThanksClicked(discardAction!);
        armNoThanks = static armed => armed.Panel.ArmNoThanks(armed.Generation);
        countdown = new CountdownRun(this);
    }

    public int Timer => timer;

    /// <summary>True while a countdown handle is held: started and not stopped.</summary>
    public bool AlreadyShowed() => !counter.IsNone;

    /// <summary>Drops every click handler, shows the panel and puts the figure at the start.</summary>
    public void ShowPanel()
    {
        getRewardButton?.OnClick.RemoveAllListeners();
        noThanksButton?.OnClick.RemoveAllListeners();
        offerGeneration++;
        GameObject.SetActive(true);
        SetTimerText(maxTime);
    }

    /// <summary>Arms the buttons and starts the countdown. An empty placement leaves the video button as it is.</summary>
    public void StartCount(Action onGetReward, Action onDiscardReward, string adsName)
    {
        if (!string.IsNullOrEmpty(adsName) && getRewardButton != null)
            getRewardButton.GameObject.SetActive(OfferAds.IsAdReady(adsName));
        rewardAction = onGetReward;
        discardAction = onDiscardReward;
        getRewardButton?.OnClick.AddListener(getRewardClicked);
        if (showNoThanksButton)
            ArmNoThanksLater(onDiscardReward);
        timer = maxTime + 1;
        if (!GameObject.ActiveInHierarchy)
        {
            Runtime.Log.Warning($"RewardedPanel '{Name}' was asked to count while hidden; the countdown is skipped.");
            return;
        }
        counter = StartRoutine(countdown.Restart(onDiscardReward));
    }

    /// <summary>Stops the countdown and hides the panel.</summary>
    public void StopNHide()
    {
        StopCounter();
        HidePanel();
    }

    public void StopCounter()
    {
        if (counter.IsNone)
            return;
        StopRoutine(counter);
        counter = RoutineHandle.None;
    }

    public void HidePanel()
    {
        OfferAds.HideNativeSquare(nativeAds);
        offerGeneration++;
        GameObject.SetActive(false);
        if (btnText != null)
            btnText.Content = BoostLabel;
    }

    // One second of the countdown; false once it has run out.
    private bool CountOneSecond(Action onDiscardReward)
    {
        if (timer > minTime)
        {
            timer--;
            SetTimerText(timer);
            return true;
        }
        if (hideOnTimerEnds && !showNoThanksButton)
        {
            onDiscardReward();
            HidePanel();
        }
        return false;
    }

    private void GetRewardClicked(Action onGetReward)
    {
        if (btnText != null)
        {
            btnText.Content = BoostAgainLabel;
            videoCount++;
            Runtime.Log.Error(" StartCount 11111 =========== " + videoCount.ToString(CultureInfo.InvariantCulture));
            if (videoCount > 1)
                StopNHide();
        }
        else
        {
            StopNHide();
        }
        StopCounter();
        onGetReward();
    }

    private void NoThanksClicked(Action onDiscardReward)
    {
        StopNHide();
        onDiscardReward();
        OfferAds.OpenIfOpenAtLevel(LevelWinPlacement);
    }

    private void ArmNoThanksLater(Action onDiscardReward)
    {
        discardAction = onDiscardReward;
        var armed = (this, offerGeneration);
        var delays = UsefulMethods.Instance;
        if (delays != null)
            delays.DelayedCallRealtime(showDelay, armNoThanks, armed);
        else if (GameObject.ActiveInHierarchy)
            Runtime.Routines.CallAfterRealtime(this, showDelay, armNoThanks, armed);
    }

    // The decline button, unless the offer it was armed for has gone since.
    private void ArmNoThanks(int generation)
    {
        if (generation != offerGeneration || !IsAlive || noThanksButton == null)
            return;
        noThanksButton.GameObject.SetActive(true);
        noThanksButton.OnClick.AddListener(noThanksClicked);
    }

    private void SetTimerText(int value)
    {
        if (timerText != null)
            timerText.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown, a second of real time a step; one per panel, started again for each offer.</summary>
    private sealed class CountdownRun(RewardedPanel panel) : IEnumerator
    {
        private Action? onDiscardReward;

        public object Current => OneSecond;

        public CountdownRun Restart(Action onDiscardReward)
        {
            this.onDiscardReward = onDiscardReward;
            return this;
        }

        public bool MoveNext() => panel.CountOneSecond(onDiscardReward!);

        public void Reset() => throw new NotSupportedException();
    }
}
