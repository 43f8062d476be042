using System.Numerics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The water power: a jet that knocks things away, and a water ball that splashes them on a tap.</summary>
public sealed class WaterGun : PushStreamGun
{
    public override void Shot(Vector3 toPosition)
    {
        if (rayPlace == null)
        {
            Log.Error($"{GameObject.Name} has no ray place to shoot from");
            return;
        }
        var ball = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolWaterShot, ShotPlacement.InFrontOfMuzzle(rayPlace));
        if (ball == null)
            return;
        if (ball.TryGetComponent(out WaterShot shot))
            shot.Launch(toPosition);
        else
            Log.Error($"{GameConstants.PoolWaterShot} has no WaterShot on it");
    }
}
