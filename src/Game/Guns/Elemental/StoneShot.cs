using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The stone power's falling rock: bursts on the first trigger it enters and leaves a dust crater on the ground.</summary>
public sealed class StoneShot : PushShot
{
    private const float ReturnDelay = 2f;
    private const float GroundRayHeight = 10f;
    private const float GroundRayLength = 100f;
    private const float CraterLift = 0.1f;
    private const int GroundMask = 1 << GameConstants.LayerGround;

    // From just under the rock, so what it lands on is thrown up and away rather than sideways.
    protected override Vector3 PushOrigin => Transform.Position - 0.5f * Vector3.UnitY;

    protected override void OnTriggerEnter(Collider other) => TryExplode();

    protected override void OnExploded()
    {
        var from = Transform.Position + GroundRayHeight * Vector3.UnitY;
        if (Runtime.Physics.Raycast(from, -Vector3.UnitY, out var ground, GroundRayLength, GroundMask))
        {
            var crater = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolStoneExplosion);
            if (crater != null)
                crater.Transform.SetPositionAndRotation(ground.Point + CraterLift * Vector3.UnitY, Rotation.FromToRotation(Vector3.UnitY, ground.Normal));
        }
        ReturnToPool(ReturnDelay);
    }
}
