using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>A shooting enemy's weapon: fires pooled bullets out of its barrel.</summary>
public sealed class EnemyGun : Component
{
    /// <summary>Position and direction of the muzzle.</summary>
    public Transform? barrel;

    /// <summary>Takes a bullet from the pool, puts it at the muzzle facing out of it and launches it.</summary>
    public void Fire()
    {
        var muzzle = barrel ?? Transform;
        var bullet = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolBullet, muzzle.Position, Rotation.LookRotation(muzzle.Forward));
        if (bullet == null)
            return;
        var shot = bullet.GetComponent<Bullet>();
        if (shot == null)
        {
            Log.Error($"{this}: the \"{GameConstants.PoolBullet}\" pool's object has no Bullet");
            return;
        }
        shot.Launch();
    }
}
