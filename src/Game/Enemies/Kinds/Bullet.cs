using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// An enemy's pooled bullet: flies straight on from where its gun put it, costs the player a point on passing
/// through the player's collider, and goes back to the pool ten seconds after launch whatever it met.
/// </summary>
public sealed class Bullet : Component, IPrewarmed
{
    /// <summary>Seconds from launch to the return to the pool.</summary>
    public const float LifeTime = 10f;

    private static readonly WaitForSeconds LifeWait = new(LifeTime);

    public float speed = 20f;
    public Rigidbody? rigidbody;
    public TrailRenderer? trailRenderer;

    [ContentIgnore] private ReturnLater? returnLater;
    [ContentIgnore] private RoutineHandle returnHandle;

    // Made with the pooled bullet, not at its first shot.
    public void Prewarm() => returnLater ??= new ReturnLater(this);

    /// <summary>Clears and shows the trail, sets the bullet flying along its forward direction and starts its return timer.</summary>
    public void Launch()
    {
        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.Enabled = true;
            trailRenderer.Emitting = true;
        }
        if (rigidbody != null)
            rigidbody.Velocity = Transform.Forward * speed;
        else
            Log.Error($"{this}: no rigidbody to fly with");
        // A bullet taken back early and fired again must not run two timers on the one reused record.
        StopRoutine(returnHandle);
        returnLater ??= new ReturnLater(this);
        returnHandle = StartRoutine(returnLater.Restart());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The bullet flies on through: only the return timer ends it.
        var health = other.GetComponent<PlayerHealth>() ?? other.AttachedRigidbody?.GetComponent<PlayerHealth>();
        health?.TakeDamage();
    }

    private void ReturnToPool()
    {
        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = false;
            trailRenderer.Enabled = false;
        }
        ObjectPooler.Instance?.ReturnObject(GameObject, GameConstants.PoolBullet);
    }

    /// <summary>The return timer, one per bullet and reused: enemies fire all level long.</summary>
    private sealed class ReturnLater(Bullet bullet) : IEnumerator
    {
        private bool waited;

        public object? Current => LifeWait;

        public ReturnLater Restart()
        {
            waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (waited)
            {
                bullet.ReturnToPool();
                return false;
            }
            waited = true;
            return true;
        }

        public void Reset() => waited = false;
    }
}
