namespace Palmstorm.Game.Ads;

/// <summary>Names of the rewarded offers; kept for the statistics vocabulary, read by no code path.</summary>
public enum RewardedVideoPlacement
{
    End_Level_Winnings = 0,
    Element_Progression = 1,
    Unlock_Element = 2,
    Shop_Element = 3,
    Shop_Coins = 4,
    Attack_Upgrade = 5,
    Health_Upgrade = 6,
    Coin_Upgrade = 7,
}
