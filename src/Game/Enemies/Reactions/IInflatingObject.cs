namespace Palmstorm.Game.Enemies;

/// <summary>Something the inflation power can pump up until it bursts.</summary>
public interface IInflatingObject
{
    /// <summary>Grows by <paramref name="inflationStep"/> on each axis once per physics step, until <paramref name="effectTime"/> after the last call.</summary>
    void Inflate(float inflationStep, float effectTime);
}
