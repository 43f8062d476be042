namespace Palmstorm.Game.Enemies;

/// <summary>The emotion icons shown above an enemy's head.</summary>
public enum Emodji
{
    Angry = 0,
    Damaged = 1,
    Defeated = 2,
}
