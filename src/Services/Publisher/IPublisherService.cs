namespace Palmstorm.Services.Publisher;

/// <summary>The publisher service: start-up, remote configuration, level notifications, cross-promotion, privacy and app tracking.
/// Every callback runs on the main thread, inside a frame.</summary>
public interface IPublisherService
{
    /// <summary>Starts the service; it reports ready later, once.</summary>
    void Initialize();

    bool IsReady { get; }

    /// <summary>Called once when the service is ready, in the order added; at once if it already is.</summary>
    void AddReadyCallback(Action callback);

    int GetRemoteInt(string key, int defaultValue);

    float GetRemoteFloat(string key, float defaultValue);

    string GetRemoteString(string key, string defaultValue);

    void LevelStarted(int level, string levelName);

    /// <summary>The service takes the screen for a moment and then always calls <paramref name="resume"/>.</summary>
    void LevelCompleted(int level, Action? resume, string levelName);

    /// <summary>The service takes the screen for a moment and then always calls <paramref name="resume"/>.</summary>
    void LevelFailed(int level, Action? resume, string levelName);

    bool HasCrossPromotion(string placement);

    /// <summary>Raised when a cross-promotion becomes available.</summary>
    event Action? CrossPromotionReady;

    void ShowCrossPromotion();

    void HideCrossPromotion();

    bool IsCrossPromotionShown { get; }

    void OpenPrivacyPage();

    /// <summary>0 = not asked yet; otherwise the answer to the last request.</summary>
    int AppTrackingStatus { get; }

    void RequestAppTrackingAuthorization();
}
