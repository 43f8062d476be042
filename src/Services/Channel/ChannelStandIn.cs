using System.Globalization;
using Palmstorm.Services.Events;

namespace Palmstorm.Services.Channel;

/// <summary>
/// The local channel: ads answer by the settings (ready or not, success or failure) after
/// <see cref="ServiceSettings.AdDuration"/> of real time, always on a later frame than the request; banners
/// stay open until closed. Statistics events and every action go to the events log; pages are recorded, never opened.
/// </summary>
public sealed class ChannelStandIn : IChannelService
{
    private readonly ServiceSettings settings;
    private readonly EventsLog events;
    private readonly RealTimeCalls calls;
    // How many showings of each placement are on screen: a full-screen ad opened twice closes after the second.
    private readonly Dictionary<string, int> open = new(StringComparer.Ordinal);
    // Sets taken from the settings once, so the readiness question asked every frame does not allocate.
    private readonly HashSet<string> unready;
    private readonly HashSet<string> failing;
    private readonly HashSet<string> banners;
    private string? nativeSquarePlacement;
    private string? nativeVideoPlacement;
    private NativeAdRect waitingVideoRect;
    private string? waitingVideoPlacement;

    internal ChannelStandIn(ServiceSettings settings, EventsLog events, RealTimeCalls calls)
    {
        this.settings = settings;
        this.events = events;
        this.calls = calls;
        AdsReady = settings.AdsReady;
        AdsSucceed = settings.AdsSucceed;
        IsAssetRecordingBuild = settings.AssetRecordingBuild;
        unready = new HashSet<string>(settings.UnreadyPlacements, StringComparer.Ordinal);
        failing = new HashSet<string>(settings.FailingPlacements, StringComparer.Ordinal);
        banners = new HashSet<string>(settings.BannerPlacements, StringComparer.Ordinal);
    }

    /// <summary>Whether ads are ready; starts from the settings, tests may switch it.</summary>
    public bool AdsReady { get; set; }

    /// <summary>Whether ready ads pay out; starts from the settings, tests may switch it.</summary>
    public bool AdsSucceed { get; set; }

    public string ChannelName => settings.ChannelName;

    public string ProjectId => settings.ProjectId;

    public bool IsAssetRecordingBuild { get; private set; }

    public bool ReportsTestBuild => settings.TestBuild;

    public bool SupportsExitDialog => settings.SupportsExitDialog;

    /// <summary>The last native square opened, while it is open.</summary>
    public NativeAdRect? NativeSquare { get; private set; }

    /// <summary>The native video's rectangle, while it is open.</summary>
    public NativeAdRect? NativeVideo { get; private set; }

    /// <summary>Raised when an ad, banner or native ad opens (the window host may draw an overlay).</summary>
    public event Action<string>? AdOpened;

    public bool IsAdOpen(string placement) => open.ContainsKey(placement);

    public bool IsAdReady(string placement) => AdsReady && !unready.Contains(placement);

    public bool IsPlacementOpenAtLevel(string placement, int uiLevel) =>
        !settings.PlacementFirstLevels.TryGetValue(placement, out var first) || uiLevel >= first;

    public void OpenAd(string placement, Action<int> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var result = Open(placement);
        if (result == AdResult.NotReady)
        {
            calls.Schedule(0f, onResult, result);
            return;
        }
        calls.Schedule(Math.Max(0f, settings.AdDuration), Closed(placement, onResult), result);
    }

    public void OpenAd(string placement)
    {
        var result = Open(placement);
        if (result != AdResult.NotReady && !banners.Contains(placement))
            calls.Schedule(Math.Max(0f, settings.AdDuration), Closed(placement, null), result);
    }

    public void CloseAd(string placement)
    {
        open.Remove(placement);
        if (placement == waitingVideoPlacement)
            waitingVideoPlacement = null;
        if (placement == nativeSquarePlacement)
            NativeSquare = null;
        if (placement == nativeVideoPlacement)
            NativeVideo = null;
        events.Append(ServiceNames.Channel, "close_ad", ("placement", placement));
    }

    public void OpenNativeSquare(string placement, int width, int height, int left, int top, int screenWidth, int screenHeight)
    {
        nativeSquarePlacement = placement;
        NativeSquare = new NativeAdRect(left, top, width, height);
        open[placement] = 1;
        events.Append(ServiceNames.Channel, "open_native_square",
            ("placement", placement), ("width", Text(width)), ("height", Text(height)), ("left", Text(left)),
            ("top", Text(top)), ("screenWidth", Text(screenWidth)), ("screenHeight", Text(screenHeight)));
        AdOpened?.Invoke(placement);
    }

    public void OpenNativeVideo(string placement, NativeAdRect rect)
    {
        if (!IsAdReady(placement))
        {
            // Shown later, by Update, as soon as the ad becomes ready.
            waitingVideoPlacement = placement;
            waitingVideoRect = rect;
            return;
        }
        waitingVideoPlacement = null;
        nativeVideoPlacement = placement;
        NativeVideo = rect;
        open[placement] = 1;
        events.Append(ServiceNames.Channel, "open_native_video",
            ("placement", placement), ("left", Text(rect.Left)), ("top", Text(rect.Top)), ("width", Text(rect.Width)), ("height", Text(rect.Height)));
        AdOpened?.Invoke(placement);
    }

    /// <summary>Opens a native video that was waiting for its ad.</summary>
    public void Update()
    {
        if (waitingVideoPlacement != null && IsAdReady(waitingVideoPlacement))
            OpenNativeVideo(waitingVideoPlacement, waitingVideoRect);
    }

    public void SendEvent(string name) => events.Append(ServiceNames.Channel, name);

    public void SendEvent(string name, params ReadOnlySpan<(string Key, string Value)> attributes) =>
        events.Append(ServiceNames.Channel, name, attributes);

    public void SendEvent(string name, IEnumerable<KeyValuePair<string, string>> attributes) =>
        events.Append(ServiceNames.Channel, name, attributes);

    public void LevelStart(string level) => events.Append(ServiceNames.Channel, "level_start", ("level", level));

    public void LevelFinish(string level, string result) =>
        events.Append(ServiceNames.Channel, "level_finish", ("level", level), ("result", result));

    public void SetAssetRecordingBuild()
    {
        IsAssetRecordingBuild = true;
        events.Append(ServiceNames.Channel, "set_asset_recording_build");
    }

    public void OpenPrivacyPolicy() => events.Append(ServiceNames.Channel, "privacy_policy");

    public void OpenUserAgreement() => events.Append(ServiceNames.Channel, "user_agreement");

    public void OpenMoreGames() => events.Append(ServiceNames.Channel, "more_games");

    public void OpenExitDialog() => events.Append(ServiceNames.Channel, "exit_dialog");

    private int Open(string placement)
    {
        int result;
        if (!IsAdReady(placement))
            result = AdResult.NotReady;
        else if (!AdsSucceed || failing.Contains(placement))
            result = AdResult.Failed;
        else
            result = AdResult.Success;
        events.Append(ServiceNames.Channel, "open_ad", ("placement", placement), ("result", Text(result)));
        if (result != AdResult.NotReady)
        {
            open[placement] = banners.Contains(placement) ? 1 : open.GetValueOrDefault(placement) + 1;
            AdOpened?.Invoke(placement);
        }
        return result;
    }

    // One closure per ad shown: ads are rare, and the placement has to travel with the result.
    private Action<int> Closed(string placement, Action<int>? onResult) => result =>
    {
        if (open.TryGetValue(placement, out var showing))
        {
            if (showing > 1)
                open[placement] = showing - 1;
            else
                open.Remove(placement);
        }
        onResult?.Invoke(result);
    };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
