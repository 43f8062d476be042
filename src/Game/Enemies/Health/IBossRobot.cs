namespace Palmstorm.Game.Enemies;

/// <summary>A boss as its control point starts it when the player arrives.</summary>
public interface IBossRobot
{
    void GreetNStartAttack();
}
