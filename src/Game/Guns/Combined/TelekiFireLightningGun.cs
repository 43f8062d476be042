using System.Numerics;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Guns.Fireball;

namespace Palmstorm.Game.Guns.Combined;

/// <summary>
/// The combined telekinesis and lightning streams, and on a tap a big fireball that swells beside the hands for
/// half a second, flies at the aimed point and explodes just after it vanishes.
/// </summary>
public sealed class TelekiFireLightningGun : TelekiLightningGun
{
    /// <summary>Seconds the fireball swells before its launch.</summary>
    public const float ChargeTime = 0.5f;

    /// <summary>The explosion comes this long after the launch plus the fireball's life: its hover and a beat more.</summary>
    public const float ExplosionLag = 0.7f;

    public const float FireballScale = 2f;

    private static readonly Action<(FireShot Shot, Vector3 To)> LaunchLater = static s =>
    {
        if (s.Shot.IsAlive && s.Shot.GameObject.ActiveSelf)
            s.Shot.Launch(s.To);
    };

    private static readonly Action<FireShot> Explode = static shot => Explosions.PlayAt(shot.Transform.Position);

    public override void Shot(Vector3 toPosition)
    {
        var muzzle = rayPlace ?? Transform;
        var at = muzzle.Position + 0.5f * muzzle.Up + 3f * muzzle.Forward - 0.5f * muzzle.Right;
        var instance = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolFireBallGunBullet, at);
        if (instance == null)
            return;
        if (!instance.TryGetComponent(out FireShot shot))
        {
            Log.Error($"{GameConstants.PoolFireBallGunBullet} has no FireShot on it; it goes straight back");
            ObjectPooler.Instance!.ReturnObject(instance, instance.Name);
            return;
        }
        if (shot.rigidbody != null)
            shot.rigidbody.Velocity = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.Zero;
        instance.Transform.TweenScalePooled(new Vector3(FireballScale), ChargeTime);
        if (UsefulMethods.Instance is not { } useful)
        {
            shot.Launch(toPosition);
            return;
        }
        useful.DelayedCall(ChargeTime, LaunchLater, (shot, toPosition));
        useful.DelayedCall(shot.DisableTime + ExplosionLag, Explode, shot);
    }
}
