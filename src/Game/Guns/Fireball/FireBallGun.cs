using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.Fireball;

/// <summary>
/// The fireball launcher: a hold charges a fireball in front of the hands that grows every frame; the release hurls
/// it at the pointer, and it explodes where it vanishes. A tap does nothing.
/// </summary>
public sealed class FireBallGun : Gun
{
    public float scaleStep;
    public float maxScale;

    [ContentIgnore] public FireShot? currentFireBullet;
    [ContentIgnore] public FireShot? previousFireBullet;
    [ContentIgnore] public float currentScale;


    private static readonly Action<FireShot> Explode = ExplodeWhereItVanished;

    public override void Fire()
    {
        if (currentFireBullet == null && !TryStartCharge())
            return;
        currentScale = MathUtil.Clamp(currentScale + scaleStep, 0f, maxScale);
        var ball = currentFireBullet!.Transform;
        ball.LocalScale = new Vector3(currentScale);
        // Carried by writing its place each frame rather than by a parent: a free body writes its own pose back
        // and would not follow one.
        ball.Position = ChargePlace();
    }

    public override void ResetGun()
    {
        LaunchBullet();
        currentScale = 0f;
    }

    /// <summary>Hurls the charging fireball at the point under the pointer; nothing without one.</summary>
    public void LaunchBullet()
    {
        var shot = currentFireBullet;
        if (shot == null)
            return;
        currentFireBullet = null;
        if (!shot.IsAlive || !shot.GameObject.ActiveSelf)
            return;
        shot.Launch(InputRaycastHitPoint());
        previousFireBullet = shot;
        if (UsefulMethods.Instance is { } useful)
            useful.DelayedCall(shot.DisableTime, Explode, shot);
    }

    // The fireball's own clock and this call's may end a frame apart; the blast waits for the fireball to vanish.
    private static void ExplodeWhereItVanished(FireShot shot)
    {
        if (shot.IsAlive && shot.IsLaunched && UsefulMethods.Instance is { } useful)
        {
            useful.DelayedCall(0f, Explode, shot);
            return;
        }
        Explosions.PlayAt(shot.Transform.Position);
    }

    private Vector3 ChargePlace()
    {
        var muzzle = rayPlace ?? Transform;
        return muzzle.Position + 0.5f * muzzle.Up + 2f * muzzle.Forward;
    }

    private bool TryStartCharge()
    {
        var instance = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolFireBallGunBullet, ChargePlace());
        if (instance == null)
            return false;
        if (!instance.TryGetComponent(out FireShot shot))
        {
            Log.Error($"{GameConstants.PoolFireBallGunBullet} has no FireShot on it; it goes straight back");
            ObjectPooler.Instance!.ReturnObject(instance, instance.Name);
            return false;
        }
        if (shot.rigidbody != null)
            shot.rigidbody.Velocity = Vector3.Zero;
        currentFireBullet = shot;
        return true;
    }
}
