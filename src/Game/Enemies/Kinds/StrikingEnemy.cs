using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Sound;
using Palmstorm.Services.Haptics;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A melee enemy: waits at its control point until the player arrives, then runs to a spot in front of the player
/// and strikes every <see cref="attackPeriod"/> seconds. Any damage stops it, a hard hit knocks it over, and it
/// stands up again only on the ground it started on.
/// </summary>
public class StrikingEnemy : GroundEnemy, IStrikingEnemy
{
    private const float SideOffsetRange = 1.5f;
    private const float TurnSpeed = 2f;
    private const float StrikeReach = 1f;
    // The punch of the stick figures' attack clip is at full reach 0.3 to 0.45 s into the clip, and the
    // cross-fade into it takes 0.1 s: half a second after the trigger the fist is at the player.
    private const float StrikeHitDelay = 0.5f;
    private const float MinRecoverJitter = 0.1f;
    private const float MaxRecoverJitter = 0.3f;
    private const float Run = 1f;
    private static readonly WaitForSeconds StrikeWait = new(StrikeHitDelay);

    public float attackPeriod = 1f;
    public float minAttackDistance = 5f;
    public float movementSpeed = 3f;
    public float checkGroundRayLength = 2f;
    public float cacheGroundRayLength = 100f;

    [ContentIgnore] private Vector3 targetPlace;
    [ContentIgnore] private float targetSideOffset;
    [ContentIgnore] private bool canMove;
    [ContentIgnore] private bool canAttack;
    [ContentIgnore] private float attackTimer;
    [ContentIgnore] private bool launchedFromControlPoint;
    [ContentIgnore] private PlayerHealth? playerHealth;

    private readonly Stack<StrikeHit> freeHits = new(2);

    /// <summary>Raised each time a strike lands on the player's health (after its one point was taken).</summary>
    [ContentIgnore] public Action<PlayerHealth>? OnPlayerHit;

    public Vector3 TargetPlace => targetPlace;

    public float TargetSideOffset => targetSideOffset;

    public bool CanMove => canMove;

    public bool CanAttack => canAttack;

    public bool IsLaunched => launchedFromControlPoint;

    protected override float GroundCheckLength => checkGroundRayLength;

    protected override void Start()
    {
        base.Start();
        if (AnimatorHashes.MotionValue == 0)
            AnimatorHashes.CacheHashes();
        targetSideOffset = Runtime.Random.Range(-SideOffsetRange, SideOffsetRange);
        var cameraTransform = PlayerCamera(player);
        if (lookAtTarget != null && cameraTransform != null)
            lookAtTarget.SetIKTarget(cameraTransform);
        playerHealth = FindPlayerHealth(player);
        ground = EnemyGround.Cache(this, ragdoll, cacheGroundRayLength);

        if (ragdoll == null || animator == null || enemyHealth == null)
        {
            Log.Error($"{this}: ragdoll, animator and enemyHealth must all be set; the enemy stays idle");
            return;
        }
        tryStartRunNAttack = TryStartRunNAttack;
        ragdoll.OnStandUp += tryStartRunNAttack;
        enemyHealth.OnStopDamage += ResumeUnlessFallen;
        enemyHealth.OnDamaged += StopNShake;
        enemyHealth.OnCollision += StopNRagdoll;
        enemyHealth.OnCollected += StopNRagdollHeld;
        enemyHealth.OnInflated += StopNDelayedDeath;
        enemyHealth.OnNormalized += DelayedTryRecover;
        enemyHealth.OnDefeated += RagdollDeath;
    }

    // The one delegate subscribed, so the unsubscription at the end makes none.
    private Action? tryStartRunNAttack;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ragdoll != null)
            ragdoll.OnStandUp -= tryStartRunNAttack;
    }

    /// <summary>Marks the enemy as started by its control point.</summary>
    public void Launch() => launchedFromControlPoint = true;

    /// <summary>Starts running and striking, if the enemy is alive and its point has started it.</summary>
    public void TryStartRunNAttack()
    {
        if (!IsHealthAlive || !launchedFromControlPoint)
            return;
        canMove = true;
        canAttack = true;
        emodjiHandler?.SetEmodji(Emodji.Angry);
        if (animator == null)
            return;
        animator.SetFloat(AnimatorHashes.MotionValue, Run);
        // A random phase, so a group of enemies does not run in step.
        var state = animator.GetCurrentAnimatorStateInfo(0);
        animator.Play(state.FullPathHash, 0, Runtime.Random.Value);
    }

    /// <summary>Stops running and striking.</summary>
    public override void Stop()
    {
        canMove = false;
        canAttack = false;
        emodjiHandler?.SetEmodji(Emodji.Damaged);
        SoundsManager.Instance?.game_AISound();
        animator?.SetFloat(AnimatorHashes.MotionValue, Stand);
    }

    public override void CustomUpdate()
    {
        if (player == null || !player.IsAlive || (ragdoll != null && ragdoll.IsRagdollActive))
        {
            lookAtTarget?.CanLookAt(false);
            return;
        }
        CalculateTargetPlace();
        var position = Transform.Position;
        var direction = MathUtil.NormalizedOrZero(targetPlace - position);
        lookAtTarget?.CanLookAt(true);
        // On the spot there is no direction to turn to or run along.
        if (direction == Vector3.Zero)
            return;
        var dt = Time.DeltaTime;
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, Rotation.LookRotation(direction), TurnSpeed * dt);
        if (canMove)
            Transform.Position = position + direction * (movementSpeed * dt);
    }

    // Enter is the first step inside, stay every later one: together, every physics step the player is in reach.
    protected override void OnTriggerEnter(Collider other) => Strike(other);

    protected override void OnTriggerStay(Collider other) => Strike(other);

    private void Strike(Collider other)
    {
        if (Vector3.Distance(Transform.Position, targetPlace) > StrikeReach || !other.GameObject.CompareTag(Tags.Player))
            return;
        canMove = false;
        animator?.SetFloat(AnimatorHashes.MotionValue, Stand);
        if (!canAttack || Time.Now <= attackTimer)
            return;
        attackTimer = Time.Now + attackPeriod;
        animator?.SetTrigger(AnimatorHashes.Attack);
        var target = other.GetComponent<PlayerHealth>() ?? playerHealth;
        if (target != null)
            ScheduleHit(target);
    }

    /// <summary>The strike's delayed hit: one point off the player, then <see cref="OnPlayerHit"/>.</summary>
    internal void LandHit(PlayerHealth target)
    {
        target.TakeDamage();
        OnPlayerHit?.Invoke(target);
    }

    private void CalculateTargetPlace()
    {
        var p = player!.Transform;
        var place = p.Position + p.Forward * minAttackDistance + p.Right * targetSideOffset;
        targetPlace = new Vector3(place.X, p.Position.Y, place.Z);
    }

    private void ScheduleHit(PlayerHealth target)
    {
        var hit = (freeHits.Count > 0 ? freeHits.Pop() : new StrikeHit(freeHits, StrikeWait)).Arm(this, target);
        var host = UsefulMethods.Instance;
        if (host != null)
            host.StartRoutine(hit);
        else
            StartRoutine(hit);
    }

    private void ResumeUnlessFallen()
    {
        if (ragdoll == null || !ragdoll.IsRagdollActive)
            TryStartRunNAttack();
    }

    private void DelayedTryRecover()
    {
        var recoverTime = enemyHealth?.RecoverTime ?? 0f;
        StandUpLater(recoverTime + Runtime.Random.Range(MinRecoverJitter, MaxRecoverJitter));
    }

    protected override void OnDied() => HapticManager.CallHaptic(HapticTypes.LightImpact);

    internal static Transform? PlayerCamera(GameObject? player)
    {
        if (player == null)
            return null;
        var rig = player.GetComponent<Player>();
        if (rig?.Camera is { } camera)
            return camera.Transform;
        return player.GetComponentInChildren<Engine.Rendering.Camera>()?.Transform;
    }

    internal static PlayerHealth? FindPlayerHealth(GameObject? player) =>
        player?.GetComponent<PlayerHealth>() ?? player?.GetComponentInChildren<PlayerHealth>();
}
