namespace Palmstorm.Services;

/// <summary>How the outside-service stand-ins behave; tests change delays, fill and failures here.</summary>
public sealed record ServiceSettings
{
    /// <summary>Where the events log and the app-tracking answer are kept; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seconds of real time from Initialize until the publisher reports ready.</summary>
    public float StartUpDelay { get; init; } = 0.3f;

    /// <summary>Seconds of real time before a level completed or failed notification calls its resume callback.</summary>
    public float ResumeDelay { get; init; } = 0.5f;

    /// <summary>A file path or an http(s) address of the remote configuration document; null means no document.</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>Seconds an HTTP fetch of the remote configuration may take.</summary>
    public float RemoteConfigTimeout { get; init; } = 3f;

    /// <summary>Whether the publisher offers a cross-promotion for "default" once ready.</summary>
    public bool CrossPromotionAvailable { get; init; } = true;

    public string ChannelName { get; init; } = "default";

    public string ProjectId { get; init; } = "palmstorm";

    /// <summary>The project id that marks a test build when the channel reports it.</summary>
    public string TestProjectId { get; init; } = "palmstorm-test";

    /// <summary>The channel's own "test build" answer.</summary>
    public bool TestBuild { get; init; }

    /// <summary>The asset-recording flag at start; the game may set it for the rest of the run.</summary>
    public bool AssetRecordingBuild { get; init; }

    /// <summary>Whether the channel has its own exit dialog.</summary>
    public bool SupportsExitDialog { get; init; }

    /// <summary>Ads are ready unless this is false or their placement is in <see cref="UnreadyPlacements"/>.</summary>
    public bool AdsReady { get; init; } = true;

    /// <summary>A ready ad pays out (result 0) unless this is false or its placement is in <see cref="FailingPlacements"/>.</summary>
    public bool AdsSucceed { get; init; } = true;

    public IReadOnlyCollection<string> UnreadyPlacements { get; init; } = [];

    public IReadOnlyCollection<string> FailingPlacements { get; init; } = [];

    /// <summary>Seconds of real time an ad is on screen before it answers; 0 answers on the next frame.</summary>
    public float AdDuration { get; init; }

    /// <summary>Seconds of real time a rewarded video shown in the window runs before it pays out.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>Seconds of real time before a full-screen ad in the window offers its close button.</summary>
    public float CloseButtonDelay { get; init; } = 2f;

    /// <summary>Seconds of real time after which an interstitial card in the window closes by itself; 0 waits for the close button.</summary>
    public float InterstitialSeconds { get; init; } = 15f;

    /// <summary>Ads the channel opens by itself after so many seconds of real time, to look at the window's ads
    /// without a panel that asks for them; a rewarded video's answer is only logged.</summary>
    public IReadOnlyList<Channel.AdPreview> PreviewAds { get; init; } = [];

    /// <summary>Placements that stay open until closed (banners) instead of closing after <see cref="AdDuration"/>.</summary>
    public IReadOnlyCollection<string> BannerPlacements { get; init; } = ["banner"];

    /// <summary>Per-level gate: a placement listed here opens from that UI level on; any other placement is open at every level.</summary>
    public IReadOnlyDictionary<string, int> PlacementFirstLevels { get; init; } = new Dictionary<string, int>();

    /// <summary>The shipped remote configuration under a content folder.</summary>
    public static string DefaultRemoteConfigPath(string contentRoot) => Path.Combine(contentRoot, "services", "remote-config.json");
}
