namespace Palmstorm.Services.Channel;

/// <summary>How a full-screen ad of the local channel is shown in the window.</summary>
public enum AdKind
{
    /// <summary>A video with a countdown that pays out when watched to the end; opened with a result callback.</summary>
    RewardedVideo,

    /// <summary>A closable card; opened without a callback.</summary>
    Interstitial,
}
