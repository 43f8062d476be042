using System.Numerics;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>The stone power: a rock stream that knocks things away, and a rock dropped from the sky on a tap.</summary>
public sealed class StoneGun : PushStreamGun
{
    /// <summary>How high above the aimed point the rock starts its fall.</summary>
    public const float DropHeight = 20f;

    public override void Shot(Vector3 toPosition)
    {
        var rock = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolStoneShot, toPosition + DropHeight * Vector3.UnitY);
        if (rock == null)
            return;
        rock.Transform.LookAt(toPosition);
        if (rock.TryGetComponent(out StoneShot shot))
            shot.Launch(toPosition);
        else
            Log.Error($"{GameConstants.PoolStoneShot} has no StoneShot on it");
    }
}
