namespace Palmstorm.Game.Ads;

/// <summary>The player texts of the in-window ads; the scene sets them so the font carries their glyphs.</summary>
[Serializable]
public sealed class AdTexts
{
    public string adLabel = "广告";
    public string rewardedTitle = "视频广告";
    /// <summary>The countdown, with {0} for the whole seconds left.</summary>
    public string remainingFormat = "剩余 {0} 秒";
    public string closeLabel = "关闭";
    public string rewardedDone = "奖励已获得";
    public string closedEarly = "提前关闭将无法获得奖励";
    public string interstitialTitle = "精彩推荐";
    public string interstitialBody = "好玩的游戏，等你来玩";
    /// <summary>The card's foot line, where a player is told how the ad ends.</summary>
    public string interstitialNote = "广告结束后即可继续游戏";
    /// <summary>The video's line under its picture.</summary>
    public string rewardedNote = "看完视频即可获得奖励";
    public string bannerText = "横幅广告";
    public string nativeText = "推荐内容";
    public string nativeVideoText = "视频推荐";
}
