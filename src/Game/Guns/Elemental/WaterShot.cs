using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The water power's ball: flies through trigger volumes and splashes on the first thing it physically hits.</summary>
public sealed class WaterShot : PushShot
{
    protected override Vector3 PushOrigin => Transform.Position;

    protected override void OnCollisionEnter(Collision collision) => TryExplode();

    protected override void OnExploded()
    {
        ObjectPooler.Instance?.SpawnObject(GameConstants.PoolWaterExplosion, Transform.Position + Transform.Up);
        ReturnToPool(0f);
    }
}
