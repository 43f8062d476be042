using Palmstorm.Engine.Objects;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Services;

namespace Palmstorm.Game.Panels;

/// <summary>The debug panel: removing ads closes the native video and keeps it closed for the rest of the run.</summary>
public sealed class GMPanel : Component
{
    public GameObject? panel;

    public void Display() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    /// <summary>Kept for the panel's button; coins are not handed out here.</summary>
    public void Buy10000Coins()
    {
    }

    public void RemoveAds()
    {
        OriginAdsRect.Instance?.PushVisible(false);
        GameServices.Channel?.SetAssetRecordingBuild();
    }
}
