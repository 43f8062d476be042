/*
 * One persistent instance listens for scene loads. Each load drops the previous scene's
 * subscriptions, looks up the new observer and the publisher service, and tries to show the
 * promotion. The same attempt runs again a second later, when the publisher reports a promotion
 * ready and when the observer asks for it; the start of the game hides it. In the preload scene
 * and at UI level 1 the handler stops after unsubscribing.
 */
using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Services.Publisher;

namespace Palmstorm.Game.Panels;

/// <summary>
/// Shows the publisher's cross-promotion on the start screens from the second level on, and hides it while a
/// panel is open or the level runs. Lives for the whole run and renews its level subscriptions with each scene.
/// </summary>
public sealed class ClCrossPromoHolder : Component
{
    public const string Placement = PublisherStandIn.DefaultCrossPromotion;

    private static ClCrossPromoHolder? _instance;

    private readonly WaitForSecondsRealtime again = new(1f);
    private Observer? observer;
    /// <summary>
    /// The service subscribed to at the last scene load, kept so that Unsubscribe detaches from
    /// that same one.
    /// </summary>
    private IPublisherService? publisher;

    protected override void Awake()
    {
        // A copy whose claim fails stops here and does not listen for scene loads. Its OnDestroy
        // still runs, where removing a handler that was not added does nothing.
        if (!PersistentInstance.Claim(ref _instance, this))
            return;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Unsubscribe();
        if (_instance == this)
            _instance = null;
    }

    public void TryEnableCrossPromo()
    {
        var service = GameServices.Publisher;
        if (service == null)
            return;
        var adsEnabled = ADManager.Instance is { } ads ? ads.AdsEnabled() : Runtime.Preferences.GetIsAdsEnabled();
        // A missing or destroyed observer counts as not launched.
        var launched = observer != null && observer.IsAlive && observer.IsGameLaunched;
        if (adsEnabled && service.HasCrossPromotion(Placement) && !launched && !service.IsCrossPromotionShown)
            service.ShowCrossPromotion();
    }

    /// <summary>
    /// Skips the checks of TryEnableCrossPromo: ads setting, availability, launched level and
    /// already shown.
    /// </summary>
    public void EnableCrossPromo() => GameServices.Publisher?.ShowCrossPromotion();

    public void DisableCrossPromo()
    {
        var service = GameServices.Publisher;
        if (service is { IsCrossPromotionShown: true })
            service.HideCrossPromotion();
    }

    private void OnSceneLoaded(Scene scene)
    {
        Unsubscribe();
        if (scene.Name == GameConstants.PreloadSceneName || PlayerProgress.CurrentUILevel() == 1)
            return;
        // Set before the first attempt, because TryEnableCrossPromo reads it to tell whether the
        // level has launched.
        observer = Runtime.FindObjectOfType<Observer>();
        publisher = GameServices.Publisher;
        TryEnableCrossPromo();
        StartRoutine(TryAgainLater());
        if (publisher != null)
            publisher.CrossPromotionReady += TryEnableCrossPromo;
        if (observer != null)
        {
            observer.OnStartGame += DisableCrossPromo;
            observer.OnNeedDisableCrossPromo += DisableCrossPromo;
            observer.OnNeedEnableCrossPromo += TryEnableCrossPromo;
        }
    }

    private IEnumerator TryAgainLater()
    {
        yield return again;
        TryEnableCrossPromo();
    }

    private void Unsubscribe()
    {
        // Ends a second attempt still waiting from the previous scene.
        StopAllRoutines();
        if (publisher != null)
            publisher.CrossPromotionReady -= TryEnableCrossPromo;
        publisher = null;
        if (observer != null && observer.IsAlive)
        {
            // Removing the last handler yields null, so the empty method takes its place and the
            // field stays callable.
            observer.OnStartGame = (observer.OnStartGame - DisableCrossPromo) ?? Nothing;
            observer.OnNeedDisableCrossPromo = (observer.OnNeedDisableCrossPromo - DisableCrossPromo) ?? Nothing;
            observer.OnNeedEnableCrossPromo = (observer.OnNeedEnableCrossPromo - TryEnableCrossPromo) ?? Nothing;
        }
        observer = null;
    }

    private static void Nothing()
    {
    }
}
