using System.Globalization;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Services.Events;

namespace Palmstorm.Services.Publisher;

/// <summary>
/// The local publisher: ready after the start-up delay and the remote configuration (or its failure), level
/// notifications into the events log, a resume callback after a short real-time delay, recorded page and
/// cross-promotion calls, and an app-tracking answer kept in the data folder. Driven by <see cref="Update"/>.
/// </summary>
public sealed class PublisherStandIn : IPublisherService
{
    /// <summary>The placement of the cross-promotion widget.</summary>
    public const string DefaultCrossPromotion = "default";

    /// <summary>The answer a tracking request gets.</summary>
    public const int TrackingAuthorized = 1;

    private readonly ServiceSettings settings;
    private readonly Log log;
    private readonly EventsLog events;
    private readonly RealTimeCalls calls;
    private readonly TrackingStatusStore tracking;
    private readonly List<Action> readyCallbacks = [];
    private RemoteConfigLoader? loader;
    private RemoteConfig config = RemoteConfig.Empty;
    private double startUpLeft;

    internal PublisherStandIn(ServiceSettings settings, EventsLog events, DataFolder folder, RealTimeCalls calls)
    {
        this.settings = settings;
        log = folder.Log;
        this.events = events;
        this.calls = calls;
        tracking = new TrackingStatusStore(folder);
    }

    public bool IsInitialized { get; private set; }

    public bool IsReady { get; private set; }

    /// <summary>The resolved configuration (empty until ready or after a failed fetch).</summary>
    public RemoteConfig Config => config;

    public bool IsCrossPromotionShown { get; private set; }

    public int AppTrackingStatus => tracking.Status;

    public event Action? CrossPromotionReady;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        startUpLeft = Math.Max(0f, settings.StartUpDelay);
        loader = new RemoteConfigLoader(settings.RemoteConfigSource, settings.RemoteConfigTimeout, log);
        events.Append(ServiceNames.Publisher, "initialize");
    }

    public void AddReadyCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsReady)
            Invoke(callback);
        else
            readyCallbacks.Add(callback);
    }

    public int GetRemoteInt(string key, int defaultValue) => config.GetInt(key, defaultValue);

    public float GetRemoteFloat(string key, float defaultValue) => config.GetFloat(key, defaultValue);

    public string GetRemoteString(string key, string defaultValue) => config.GetString(key, defaultValue);

    public void LevelStarted(int level, string levelName) =>
        events.Append(ServiceNames.Publisher, "level_started", ("level", Text(level)), ("levelName", levelName));

    public void LevelCompleted(int level, Action? resume, string levelName) => LevelEnded("level_completed", level, resume, levelName);

    public void LevelFailed(int level, Action? resume, string levelName) => LevelEnded("level_failed", level, resume, levelName);

    public bool HasCrossPromotion(string placement) =>
        IsReady && settings.CrossPromotionAvailable && placement == DefaultCrossPromotion;

    public void ShowCrossPromotion()
    {
        IsCrossPromotionShown = true;
        events.Append(ServiceNames.Publisher, "cross_promotion_show");
    }

    public void HideCrossPromotion()
    {
        IsCrossPromotionShown = false;
        events.Append(ServiceNames.Publisher, "cross_promotion_hide");
    }

    public void OpenPrivacyPage() => events.Append(ServiceNames.Publisher, "privacy_page");

    public void RequestAppTrackingAuthorization()
    {
        events.Append(ServiceNames.Publisher, "app_tracking_request");
        if (tracking.Status != TrackingAuthorized)
            tracking.Save(TrackingAuthorized);
    }

    /// <summary>Advances the start-up in real time and reports ready on the frame both the delay and the configuration are done.</summary>
    public void Update(float unscaledDelta)
    {
        if (!IsInitialized || IsReady)
            return;
        startUpLeft -= unscaledDelta;
        var configDone = loader!.Poll();
        if (startUpLeft > 1e-5 || !configDone)
            return;
        config = loader.Config;
        loader = null;
        IsReady = true;
        events.Append(ServiceNames.Publisher, "ready");
        // Callbacks added while these run are called at once, after the ones already waiting.
        for (var i = 0; i < readyCallbacks.Count; i++)
            Invoke(readyCallbacks[i]);
        readyCallbacks.Clear();
        if (HasCrossPromotion(DefaultCrossPromotion))
            RaiseCrossPromotionReady();
    }

    private void LevelEnded(string name, int level, Action? resume, string levelName)
    {
        // The resume is scheduled first: the game stays paused until it comes, so nothing may stand in its way.
        if (resume != null)
            calls.Schedule(settings.ResumeDelay, resume);
        events.Append(ServiceNames.Publisher, name, ("level", Text(level)), ("levelName", levelName));
    }

    private void RaiseCrossPromotionReady()
    {
        try
        {
            CrossPromotionReady?.Invoke();
        }
        catch (Exception e)
        {
            log.Exception(e, "cross-promotion ready handler");
        }
    }

    private void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            log.Exception(e, "publisher ready callback");
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
