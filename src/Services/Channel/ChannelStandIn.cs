using System.Globalization;
using Palmstorm.Services.Events;

namespace Palmstorm.Services.Channel;

/// <summary>
/// The local channel: ads answer by the settings (ready or not, success or failure), always on a later frame
/// than the request; banners stay open until closed. Without a window attached, a shown ad answers after
/// <see cref="ServiceSettings.AdDuration"/> of real time; with one (<see cref="AttachWindow"/>), full-screen ads
/// that fill wait in <see cref="CurrentShowing"/>, one at a time, until the window reports how they ended.
/// Statistics events and every action go to the events log; pages are recorded, never opened.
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
    private readonly List<AdShowing> showings = [];
    private bool windowAttached;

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
        for (var i = 0; i < settings.PreviewAds.Count; i++)
            calls.Schedule(settings.PreviewAds[i].AfterSeconds, OpenPreview, i);
    }

    public ServiceSettings Settings => settings;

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

    /// <summary>The full-screen ad the window is to show now, or null.</summary>
    public AdShowing? CurrentShowing => showings.Count > 0 ? showings[0] : null;

    /// <summary>Full-screen ads on screen or waiting for the one before them.</summary>
    public int ShowingCount => showings.Count;

    /// <summary>The banner placement that is open, or null.</summary>
    public string? OpenBanner
    {
        get
        {
            foreach (var placement in banners)
            {
                if (open.ContainsKey(placement))
                    return placement;
            }
            return null;
        }
    }

    /// <summary>A window now shows full-screen ads and reports their end through <see cref="Finish"/>.</summary>
    public void AttachWindow() => windowAttached = true;

    /// <summary>The window is gone: ads still waiting are answered as closed early, so no caller waits for ever.</summary>
    public void DetachWindow()
    {
        windowAttached = false;
        while (showings.Count > 0)
            Finish(showings[0], watchedToEnd: false);
    }

    /// <summary>The window's report: a video watched to the end pays out (0), anything else answers failed (1).</summary>
    public void Finish(AdShowing showing, bool watchedToEnd)
    {
        ArgumentNullException.ThrowIfNull(showing);
        if (showing.IsFinished)
            return;
        showing.IsFinished = true;
        showings.Remove(showing);
        var result = watchedToEnd ? AdResult.Success : AdResult.Failed;
        events.Append(ServiceNames.Channel, "finish_ad", ("placement", showing.Placement), ("result", Text(result)));
        Release(showing.Placement);
        showing.OnResult?.Invoke(result);
    }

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
        if (windowAttached && result == AdResult.Success)
        {
            showings.Add(new AdShowing(placement, AdKind.RewardedVideo, onResult));
            return;
        }
        calls.Schedule(Math.Max(0f, settings.AdDuration), Closed(placement, onResult), result);
    }

    public void OpenAd(string placement)
    {
        var result = Open(placement);
        if (result == AdResult.NotReady || banners.Contains(placement))
            return;
        if (windowAttached && result == AdResult.Success)
            showings.Add(new AdShowing(placement, AdKind.Interstitial, null));
        else
            calls.Schedule(Math.Max(0f, settings.AdDuration), Closed(placement, null), result);
    }

    public void CloseAd(string placement)
    {
        for (var i = showings.Count - 1; i >= 0; i--)
        {
            if (showings[i].Placement == placement)
                Finish(showings[i], watchedToEnd: false);
        }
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

    private void OpenPreview(int index)
    {
        var preview = settings.PreviewAds[index];
        if (preview.Kind == AdKind.RewardedVideo)
            OpenAd(preview.Placement, result => events.Append(ServiceNames.Channel, "preview_ad_result", ("placement", preview.Placement), ("result", Text(result))));
        else
            OpenAd(preview.Placement);
    }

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
        Release(placement);
        onResult?.Invoke(result);
    };

    private void Release(string placement)
    {
        if (open.TryGetValue(placement, out var showing))
        {
            if (showing > 1)
                open[placement] = showing - 1;
            else
                open.Remove(placement);
        }
    }

    // A native ad opens at every level end with the same few sizes: each number's text is made once.
    private string Text(int value)
    {
        if (!numberTexts.TryGetValue(value, out var text))
            numberTexts.Add(value, text = value.ToString(CultureInfo.InvariantCulture));
        return text;
    }

    private readonly Dictionary<int, string> numberTexts = new(16);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
