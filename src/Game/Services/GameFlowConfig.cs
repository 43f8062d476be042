namespace Palmstorm.Game.Services;

/// <summary>Which of the four level lists is played.</summary>
public enum GameFlowConfig
{
    Standard = 0,
    WithCrowd = 1,
    WithBoss = 2,
    WithCrowdAndBoss = 3,
}
