namespace Palmstorm.Game.Enemies;

/// <summary>A melee enemy as its control point starts it when the player arrives.</summary>
public interface IStrikingEnemy
{
    void Launch();

    void TryStartRunNAttack();
}
