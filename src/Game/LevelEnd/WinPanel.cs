/*
 * Start hides both buttons, wires their clicks and subscribes to the observer, whose win event
 * then brings up the banner and whose loss event brings up the restart button. The next button is
 * not part of the win event: it takes a separate call to TryEnableNextButton. Either button asks
 * the observer for a scene change and then hides this object. OnDestroy takes the two event
 * handlers off again.
 */
using System.Globalization;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.LevelEnd;

/// <summary>The win banner, the next-level button and, after a loss, the restart button.</summary>
public sealed class WinPanel : Component
{
    /// <summary>Up to this UI level the player leaves the win screen through the next button.</summary>
    public const int LastLevelWithNextButton = 5;

    public const string LevelFailPlacement = "level_fail";

    public GameObject? winBanner;
    public Button? nextButton;
    public Button? restartButton;

    private readonly Seam<INativeAdArea> nativeAds;
    /// <summary>
    /// The observer that Start subscribed to, kept so that OnDestroy detaches from that same one;
    /// null when there was none.
    /// </summary>
    private Observer? subscribed;

    public WinPanel() => nativeAds = new Seam<INativeAdArea>(this);

    protected override void Start()
    {
        nativeAds.Get();
        nextButton?.GameObject.SetActive(false);
        restartButton?.GameObject.SetActive(false);
        nextButton?.OnClick.AddListener(Next);
        restartButton?.OnClick.AddListener(Restart);
        subscribed = Observer.Instance;
        if (subscribed == null)
            return;
        subscribed.OnWinLevel += EnableWinBanner;
        subscribed.OnLoseLevel += EnableRestartButton;
    }

    protected override void OnDestroy()
    {
        if (subscribed == null)
            return;
        // Removing the last handler from a delegate yields null; the empty method keeps the field
        // callable without a null check.
        subscribed.OnWinLevel = (subscribed.OnWinLevel - EnableWinBanner) ?? Nothing;
        subscribed.OnLoseLevel = (subscribed.OnLoseLevel - EnableRestartButton) ?? Nothing;
        subscribed = null;
    }

    public void EnableWinBanner()
    {
        OfferAds.ShowNativeSquare(nativeAds);
        winBanner?.SetActive(true);
    }

    public void TryEnableNextButton()
    {
        // Inclusive: at UI level 5 the button appears, at 6 it stays as it is.
        if (PlayerProgress.CurrentUILevel() <= LastLevelWithNextButton)
            nextButton?.GameObject.SetActive(true);
    }

    public void EnableRestartButton()
    {
        OfferAds.ShowNativeSquare(nativeAds);
        restartButton?.GameObject.SetActive(true);
        SoundsManager.Instance?.level_failSound();
        HapticManager.CallHaptic(HapticTypes.Failure);
        var level = PlayerProgress.CurrentUILevel().ToString(CultureInfo.InvariantCulture);
        Runtime.FindObjectOfType<ILevelStatistics>()?.LevelFinish(level, "0");
        // Goes through the subscribed observer, so it is skipped when Start found none; the
        // statistics report above does not depend on it.
        subscribed?.TjLevelEnd("0");
    }

    /// <summary>The restart button: the same level again.</summary>
    public void Restart()
    {
        OfferAds.HideNativeSquare(nativeAds);
        OfferAds.OpenIfOpenAtLevel(LevelFailPlacement);
        OfferAds.ShowInterstitial(null);
        Observer.Instance?.OnRestartScene();
        GameObject.SetActive(false);
    }

    /// <summary>The next button: the next level.</summary>
    public void Next()
    {
        Observer.Instance?.OnLoadNextScene();
        GameObject.SetActive(false);
    }

    private static void Nothing()
    {
    }
}
