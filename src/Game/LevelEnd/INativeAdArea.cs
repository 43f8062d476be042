namespace Palmstorm.Game.LevelEnd;

/// <summary>The native ad square the win and loss panels open under themselves.</summary>
public interface INativeAdArea
{
    void ShowAds(string adName, float rate);

    void HideAds(string adName);
}
