using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// What the striking and the shooting enemy share: the body they react with, the ground they started on, and the
/// reactions to their health — fall when hit hard or grabbed, get up again only on that ground, die once.
/// </summary>
public abstract class GroundEnemy : Enemy
{
    protected const float Stand = 0f;
    protected const float Shake = 2f;

    private static readonly Action<GroundEnemy> TryStandUpLater = static e => e.DelayedStep(standUp: true);
    private static readonly Action<GroundEnemy> DieLater = static e => e.DelayedStep(standUp: false);

    public EmodjiHandler? emodjiHandler;
    public Animator? animator;
    public LookAtTarget? lookAtTarget;
    public Ragdoll? ragdoll;

    [ContentIgnore] protected Transform? ground;
    [ContentIgnore] protected bool dying;

    /// <summary>The ground found under the enemy at start; standing up anywhere else is fatal.</summary>
    public Transform? Ground => ground;

    protected bool IsHealthAlive => enemyHealth != null && enemyHealth.IsAlive;

    /// <summary>How far down the check before standing up looks for the cached ground.</summary>
    protected abstract float GroundCheckLength { get; }

    /// <summary>Stops moving and attacking.</summary>
    public abstract void Stop();

    protected void StopNShake()
    {
        Stop();
        animator?.SetFloat(AnimatorHashes.MotionValue, Shake);
    }

    protected void StopNRagdoll()
    {
        Stop();
        ragdoll?.SetRagdollEnabled(true);
    }

    // Held by telekinesis: the grab carries the body, so it must not fall.
    protected void StopNRagdollHeld()
    {
        StopNRagdoll();
        if (ragdoll?.Spine is { } spine)
            spine.IsKinematic = true;
    }

    protected void StopNDelayedDeath(float delay)
    {
        Stop();
        UsefulMethods.Instance?.DelayedCall(delay, DieLater, this);
    }

    /// <summary>Tries to stand up after <paramref name="delay"/> seconds.</summary>
    protected void StandUpLater(float delay) => UsefulMethods.Instance?.DelayedCall(delay, TryStandUpLater, this);

    protected void RagdollDeath()
    {
        ragdoll?.SetRagdollEnabled(true);
        animator?.Transform.SetParent(null, true);
        Death();
    }

    /// <summary>Right before the enemy is reported defeated.</summary>
    protected virtual void OnDying() { }

    /// <summary>Right after the enemy's object was handed over for destruction.</summary>
    protected virtual void OnDied() { }

    // A delayed step may arrive after the enemy died or its object is gone.
    private void DelayedStep(bool standUp)
    {
        if (!IsAlive || GameObject.IsNullOrDead(GameObject))
            return;
        if (standUp)
            TryStandUp();
        else
            Death();
    }

    private void TryStandUp()
    {
        if (!EnemyGround.IsOn(ground, ragdoll, GroundCheckLength))
            enemyHealth?.TakeDamage(enemyHealth.MaxHealth);
        if (!IsHealthAlive || dying)
            return;
        emodjiHandler?.SetEmodji(Emodji.Angry);
        animator?.SetFloat(AnimatorHashes.MotionValue, Stand);
        // Only a body that lies can get up; a second recovery during the stand-up would restart it.
        if (ragdoll != null && ragdoll.IsRagdollActive && animator is { Enabled: false })
            ragdoll.SetRagdollEnabled(false);
    }

    private void Death()
    {
        if (dying)
            return;
        dying = true;
        OnDying();
        emodjiHandler?.SetEmodji(Emodji.Defeated);
        Observer.Instance?.OnEnemyDefeated();
        OnDefeated?.Invoke();
        OnDefeated = null;
        Runtime.Destroy(GameObject);
        OnDied();
    }
}
