/*
 * Runs a stationary shooter as a gate, canAttack, that events open and close and that the
 * per-frame update reads. The control point's arrival event opens it after startDelay, and health
 * events close it through Stop and open it again once damage ends or a recovery delay has passed.
 * CustomUpdate turns the body and fires through the gun when the gate is open and shootTimer has
 * run out. Falling, standing up and dying are left to the base class, which relies on the ground
 * cached in Start.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// An enemy that stays where it stands, turns to the player and fires pooled bullets, starting a while after the
/// player reached its control point. It reacts to damage like the striking enemy.
/// </summary>
public class ShootingEnemy : GroundEnemy
{
    private const float TurnSpeed = 2f;
    private const float MinShotJitter = 0.3f;
    private const float MaxShotJitter = 0.9f;
    private const float MinRecoverJitter = 0.1f;
    private const float MaxRecoverJitter = 0.5f;
    /// <summary>
    /// With a RecoverTime of 2, standing up is tried after 2.1 to 2.5 seconds and shooting is
    /// allowed again after 6.
    /// </summary>
    private const float RearmAfterRecoverFactor = 3f;

    private static readonly Action<ShootingEnemy> StartAttackLater = static e => e.DelayedAttack();

    public float startDelay;
    /// <summary>
    /// The least gap between shots, before jitter: 1 gives shots roughly 1.3 to 1.9 seconds apart.
    /// </summary>
    public float shootPeriod = 1f;
    public EnemyGun? gun;
    public GunHoldIK? gunHoldIk;
    public MeshRenderer?[] renderers = [];
    /// <summary>
    /// Serves both the search at start and the check before standing up. The ray begins one unit
    /// above the spine, so 5 reaches 4 units below it.
    /// </summary>
    public float downGroundRayLength = 5f;

    [ContentIgnore] private bool canAttack;
    [ContentIgnore] private float shootTimer;
    [ContentIgnore] private ControlPoint? parentPoint;
    [ContentIgnore] private DamageTint? tint;

    public bool CanAttack => canAttack;

    /// <summary>The control point among the enemy's ancestors, found at start.</summary>
    public ControlPoint? ParentPoint => parentPoint;

    protected override float GroundCheckLength => downGroundRayLength;

    protected override void Start()
    {
        base.Start();
        if (AnimatorHashes.MotionValue == 0)
            AnimatorHashes.CacheHashes();
        // Must find something: with no cached ground, the first attempt to stand up deals full
        // damage.
        ground = EnemyGround.Cache(this, ragdoll, downGroundRayLength);
        var cameraTransform = StrikingEnemy.PlayerCamera(player);
        if (lookAtTarget != null && cameraTransform != null)
            lookAtTarget.SetIKTarget(cameraTransform);
        tint = new DamageTint(renderers);

        parentPoint = GetComponentInParent<ControlPoint>();
        if (parentPoint != null)
        {
            startAttackAfterDelay = StartAttackAfterDelay;
            parentPoint.OnPlayerEntered += startAttackAfterDelay;
        }
        else
        {
            Log.Warning($"{this}: no control point above the enemy; the player's arrival cannot start its shooting");
        }

        // Without health IsHealthAlive stays false, so TryStartAttack never opens the gate either.
        if (enemyHealth == null)
        {
            Log.Error($"{this}: enemyHealth is not set; the enemy ignores damage");
            return;
        }
        enemyHealth.OnStopDamage += TryStartAttack;
        enemyHealth.OnDamaged += UpdateVisualNShake;
        enemyHealth.OnCollision += StopNRagdoll;
        enemyHealth.OnCollected += StopNRagdollHeld;
        enemyHealth.OnInflated += StopNDelayedDeath;
        enemyHealth.OnNormalized += DelayedTryRecover;
        enemyHealth.OnDefeated += RagdollDeath;
    }

    // The one delegate subscribed, so the unsubscription at the end makes none.
    private Action? startAttackAfterDelay;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (parentPoint != null)
            parentPoint.OnPlayerEntered -= startAttackAfterDelay;
    }

    /// <summary>Allows shooting, if the enemy is alive.</summary>
    public void TryStartAttack()
    {
        if (IsHealthAlive)
            canAttack = true;
    }

    /// <summary>Forbids shooting.</summary>
    public override void Stop()
    {
        // shootTimer is left running, so a stop does not shorten the wait for the next shot.
        canAttack = false;
        emodjiHandler?.SetEmodji(Emodji.Damaged);
        animator?.SetFloat(AnimatorHashes.MotionValue, Stand);
    }

    public override void CustomUpdate()
    {
        // The ragdoll counts as active until the stand-up has ended, so a gate opened earlier
        // still fires nothing.
        if (player == null || !player.IsAlive || (ragdoll != null && ragdoll.IsRagdollActive))
        {
            gunHoldIk?.CanHold(false);
            lookAtTarget?.CanLookAt(false);
            return;
        }
        gunHoldIk?.CanHold(true);
        lookAtTarget?.CanLookAt(true);
        var direction = MathUtil.NormalizedOrZero(player.Transform.Position - Transform.Position);
        // Covers a share of the remaining turn each frame, 4% at 0.02 seconds; a zero direction
        // would give no facing.
        if (direction != Vector3.Zero)
            Transform.Rotation = Rotation.Lerp(Transform.Rotation, Rotation.LookRotation(direction), TurnSpeed * Time.DeltaTime);
        if (!canAttack || Time.Now <= shootTimer)
            return;
        shootTimer = Time.Now + shootPeriod + Runtime.Random.Range(MinShotJitter, MaxShotJitter);
        gun?.Fire();
    }

    /// <summary>The damage tint: the body greys as health runs out.</summary>
    public void UpdateVisual()
    {
        // A maximum of zero would make the division meaningless; 25 of 100 passes 0.25.
        if (tint != null && enemyHealth != null && enemyHealth.MaxHealth > 0f)
            tint.Apply(enemyHealth.CurrentHealth / enemyHealth.MaxHealth);
    }

    private void StartAttackAfterDelay() => UsefulMethods.Instance?.DelayedCall(startDelay, StartAttackLater, this);

    private void UpdateVisualNShake()
    {
        UpdateVisual();
        StopNShake();
    }

    private void DelayedTryRecover()
    {
        var delays = UsefulMethods.Instance;
        if (delays == null)
            return;
        var recoverTime = enemyHealth?.RecoverTime ?? 0f;
        StandUpLater(recoverTime + Runtime.Random.Range(MinRecoverJitter, MaxRecoverJitter));
        // Stop closed the gate and nothing here listens for the end of the stand-up, so shooting
        // resumes by time.
        delays.DelayedCall(recoverTime * RearmAfterRecoverFactor, StartAttackLater, this);
    }

    // The delayed start may arrive after the enemy died or its object is gone.
    private void DelayedAttack()
    {
        if (IsAlive && !GameObject.IsNullOrDead(GameObject))
            TryStartAttack();
    }

    /// <summary>
    /// Runs before the object is handed over for destruction, so no further shot leaves in between.
    /// </summary>
    protected override void OnDying() => canAttack = false;
}
