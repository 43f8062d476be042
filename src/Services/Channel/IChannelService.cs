namespace Palmstorm.Services.Channel;

/// <summary>The channel service: ads by placement name, native ad rectangles, statistics events, build flags and
/// the channel's own pages. Result callbacks run on the main thread, inside a frame.</summary>
public interface IChannelService
{
    /// <summary>Opens an ad and answers <see cref="AdResult"/>: −1 not ready, 0 success, 1 failed.</summary>
    void OpenAd(string placement, Action<int> onResult);

    void OpenAd(string placement);

    void CloseAd(string placement);

    bool IsAdReady(string placement);

    /// <summary>The per-level gate: whether the placement is to be opened at this UI level.</summary>
    bool IsPlacementOpenAtLevel(string placement, int uiLevel);

    void OpenNativeSquare(string placement, int width, int height, int left, int top, int screenWidth, int screenHeight);

    /// <summary>Shows a native video inside the rectangle once its ad is ready.</summary>
    void OpenNativeVideo(string placement, NativeAdRect rect);

    void SendEvent(string name);

    /// <summary>A statistics event with string attributes, kept in the order given.</summary>
    void SendEvent(string name, params ReadOnlySpan<(string Key, string Value)> attributes);

    /// <summary>A statistics event with string attributes in the collection's order.</summary>
    void SendEvent(string name, IEnumerable<KeyValuePair<string, string>> attributes);

    void LevelStart(string level);

    void LevelFinish(string level, string result);

    string ChannelName { get; }

    string ProjectId { get; }

    bool IsAssetRecordingBuild { get; }

    /// <summary>Marks the build as an asset-recording build for the rest of the run.</summary>
    void SetAssetRecordingBuild();

    bool ReportsTestBuild { get; }

    void OpenPrivacyPolicy();

    void OpenUserAgreement();

    void OpenMoreGames();

    bool SupportsExitDialog { get; }

    void OpenExitDialog();
}
