using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns;

/// <summary>
/// The telekinesis tap projectile: flies straight for five seconds through everything, knocking enemies and loose
/// objects on its line along its flight, then goes back to its pool.
/// </summary>
public sealed class TelekinesisShot : Component
{
    /// <summary>Seconds of flight before the projectile goes back to its pool.</summary>
    public const float LifeTime = 5f;

    /// <summary>Seconds between grabbing an enemy and pushing it, so its ragdoll is up before the push.</summary>
    public const float EnemyLaunchDelay = 0.1f;

    public float enemyPushVelocity;
    public float boxPushVelocity;
    public float speed;
    public Rigidbody? rigidbody;

    private static readonly Action<TelekinesisShot> Expire = static shot => shot.EndFlight();
    private static readonly Action<(TelekinesisShot Shot, ITelekinesingObject Enemy)> LaunchEnemyLater =
        static s => s.Shot.TryLaunchEnemy(s.Enemy);

    // One push per target and flight, however many of its colliders (an enemy's bones) the projectile passes.
    private readonly List<ITelekinesingObject> pushed = new(8);

    /// <summary>Sends the projectile towards a world point and starts its five-second life.</summary>
    public void Launch(Vector3 target)
    {
        pushed.Clear();
        var direction = target - Transform.Position;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Transform.Forward;
        if (rigidbody != null)
            rigidbody.Velocity = direction * speed;
        else
            Log.Error($"TelekinesisShot on '{Name}' has no rigidbody; it cannot fly");

        var useful = UsefulMethods.Instance;
        if (useful != null)
            useful.DelayedCall(LifeTime, Expire, this);
        else
            EndFlight();
    }

    /// <summary>Pushes a grabbed enemy along the projectile's present forward, if the enemy still exists.</summary>
    public void TryLaunchEnemy(ITelekinesingObject enemy)
    {
        if (enemy is Component { IsAlive: false })
            return;
        enemy.Launch(Transform.Forward * enemyPushVelocity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EffectTargets.TryFind(other, out ITelekinesingObject target) || pushed.Contains(target))
            return;
        var kind = TelekinesisShotTargets.KindOf(target);
        if (kind == TelekinesisShotTargets.Kind.None)
            return;
        pushed.Add(target);
        target.Collect(null, target.Center.Transform.Position);
        if (kind == TelekinesisShotTargets.Kind.Loose)
        {
            target.Launch(Transform.Forward * boxPushVelocity);
            return;
        }
        var useful = UsefulMethods.Instance;
        if (useful != null)
            useful.DelayedCall(EnemyLaunchDelay, LaunchEnemyLater, (this, target));
        else
            TryLaunchEnemy(target);
    }

    private void EndFlight()
    {
        if (!IsAlive)
            return;
        if (rigidbody != null)
            rigidbody.Velocity = Vector3.Zero;
        ObjectPooler.Instance?.ReturnObject(GameObject, GameObject.Name);
    }
}
