using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// The giant robot of a boss level. It cannot be hurt itself: it waits out of sight below the ground, rises when
/// the player arrives, and its lasers charge and fire; while any fires the player loses a hit point every
/// <see cref="damagePeriod"/> seconds. Each destroyed laser makes it flinch and start over; when the last one is
/// gone it breaks into physics pieces and is defeated a second later.
/// </summary>
public sealed class BossRobot : Enemy, IBossRobot
{
    public const string HitReactionTrigger = "HitReaction";
    public const int AllLasersCount = 4;
    public const float RiseTime = 1f;
    public const float AttackDelay = 3f;
    public const float RestartDelay = 1f;
    public const float DefeatDelay = 1f;

    public static readonly Vector3 HiddenPosition = new(0f, -80f, 0f);
    public static readonly Vector3 RisenPosition = new(0f, -44f, 0f);

    public bool activateAllLasers;
    public float damagePeriod = 1f;
    public Animator? animator;
    public LookAtTarget? lookAtTarget;
    public RobotLimbs? robotLimbs;
    public Transform[] laserPlaces = [];
    public RoboLaser[] allLasers = [];
    public BossLaserCountProgression? laserCountProgression;

    /// <summary>Raised when the lasers are mounted and after each one is destroyed; the boss bar listens.</summary>
    [ContentIgnore] public Action? OnLasersChanged;

    [ContentIgnore] private int defeatedLasersCount;
    [ContentIgnore] private float damageTimer;
    [ContentIgnore] private List<RoboLaser>? activeLasers;
    [ContentIgnore] private readonly List<Transform> freePlaces = new(AllLasersCount);
    // The list the greeting fills, made with the robot: the greeting comes in the middle of the level.
    [ContentIgnore] private readonly List<RoboLaser> lasersInUse = new(AllLasersCount);

    private static readonly Action<BossRobot> AttackLater = static robot => robot.StartAttack();
    private static readonly Action<BossRobot> RaiseDefeated = static robot => robot.OnDefeated?.Invoke();

    private Transform? cameraTransform;
    private PlayerHealth? playerHealth;
    private Action? laserExploded;
    private bool greeted;
    private bool broken;
    private bool levelLost;
    private Observer? observer;
    private Action? stopOnLoss;

    /// <summary>The lasers in use since the greeting; empty before.</summary>
    public IReadOnlyList<RoboLaser> ActiveLasers => activeLasers ?? (IReadOnlyList<RoboLaser>)[];

    public int DefeatedLasersCount => defeatedLasersCount;

    /// <summary>Lasers mounted and not yet destroyed.</summary>
    public int LasersLeft => activeLasers == null ? 0 : activeLasers.Count - defeatedLasersCount;

    public bool IsBroken => broken;

    protected override void Awake()
    {
        if (animator != null && animator.Controller == null)
        {
            animator.Controller = RobotClips.CreateController();
            // Compiled now rather than at its first frame, when the player arrives in the middle of the level.
            animator.Prewarm();
        }
        // What the greeting needs, made with the robot: the player arrives in the middle of the level.
        laserExploded = StopAttackNGetDamage;
        for (var i = 0; i < laserPlaces.Length; i++)
        {
            if (laserPlaces[i]?.Parent is { } mount)
                mount.EnsureChildCapacity(mount.ChildCount + allLasers.Length);
        }
    }

    protected override void Start()
    {
        base.Start();
        cameraTransform = player?.GetComponentInChildren<Camera>()?.Transform;
        playerHealth = player?.GetComponent<PlayerHealth>();
        if (animator != null)
        {
            animator.Enabled = false;
            animator.Transform.LocalPosition = HiddenPosition;
        }
        if (lookAtTarget != null)
        {
            lookAtTarget.lookAtTarget = cameraTransform;
            lookAtTarget.canLookAt = true;
        }
        for (var i = 0; i < allLasers.Length; i++)
        {
            if (allLasers[i] != null)
                allLasers[i].GameObject.SetActive(false);
        }
        observer = Observer.Instance;
        if (observer != null)
            observer.OnLoseLevel += stopOnLoss ??= StopForGood;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (observer == null || stopOnLoss == null)
            return;
        observer.OnLoseLevel = (observer.OnLoseLevel - stopOnLoss) ?? Nothing;
        observer = null;
    }

    /// <summary>The control point calls it when the player arrives: the lasers go up, the robot rises, and attacks three seconds later.</summary>
    public void GreetNStartAttack()
    {
        // A second arrival must not mount the lasers again.
        if (greeted)
            return;
        greeted = true;
        SetUpLasers();
        OnLasersChanged?.Invoke();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Transform.TweenLocalMovePooled(RisenPosition, RiseTime);
        }
        After(AttackDelay, AttackLater);
    }

    /// <summary>The number of lasers for a UI level: 1, or the laser count of the last step reached.</summary>
    public int UpdateActiveLasersCount(int currentUILevel) =>
        laserCountProgression != null ? laserCountProgression.LaserCount(currentUILevel) : 1;

    public void SetUpLasers()
    {
        freePlaces.Clear();
        for (var i = 0; i < laserPlaces.Length; i++)
        {
            if (laserPlaces[i] != null)
                freePlaces.Add(laserPlaces[i]);
        }
        var level = PlayerProgress.CurrentUILevel();
        var wanted = activateAllLasers ? AllLasersCount : UpdateActiveLasersCount(level);
        var count = Math.Clamp(wanted, 0, Math.Min(freePlaces.Count, allLasers.Length));
        if (count != wanted)
            Log.Warning($"{this}: level {level} asks for {wanted} lasers, but the robot has {allLasers.Length} lasers and {freePlaces.Count} places; it uses {count}");
        lasersInUse.Clear();
        activeLasers = lasersInUse;
        if (count == 0)
            return;

        // The first level always meets exactly one laser, the head laser.
        if (!activateAllLasers && level == 1)
        {
            ActivateLaser(0, 0);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var place = Runtime.Random.Range(0, freePlaces.Count);
            ActivateLaser(i, place);
            freePlaces.RemoveAt(place);
        }
    }

    public void StartAttack()
    {
        if (levelLost || activeLasers == null || defeatedLasersCount >= activeLasers.Count)
            return;
        for (var i = 0; i < activeLasers.Count; i++)
        {
            var laser = activeLasers[i];
            if (laser.Health == null || !laser.Health.AlreadyExploded)
                laser.StartAttack();
        }
    }

    /// <summary>Swaps the robot for its pieces, with lightning over them; the defeat follows a second later.</summary>
    public void Break()
    {
        if (broken)
            return;
        broken = true;
        var pieces = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolRobot_Breakable);
        if (pieces != null)
        {
            pieces.GetComponent<BrokenRobotLightning>()?.LightUp();
            pieces.Transform.Position = Transform.Position;
            var destination = pieces.GetComponent<RobotLimbs>();
            if (robotLimbs != null && destination != null)
                RobotLimbsSwitcher.SwitchToPieces(robotLimbs, destination);
            else
                Log.Error($"{this}: no limbs to copy onto the pieces (robot {robotLimbs != null}, pieces {destination != null})");
        }
        After(DefeatDelay, RaiseDefeated);
        GameObject.SetActive(false);
    }

    /// <summary>Where a player would aim: the first laser still on the robot, not yet torn off.</summary>
    public bool TryGetAimPoint(out Vector3 point)
    {
        point = default;
        if (activeLasers == null || broken)
            return false;
        for (var i = 0; i < activeLasers.Count; i++)
        {
            var laser = activeLasers[i];
            if (!laser.GameObject.ActiveInHierarchy || laser.Health == null || laser.Health.AlreadyExploded)
                continue;
            if (laser.Health.telekinesing != null && laser.Health.telekinesing.IsCollected)
                continue;
            point = laser.Transform.Position;
            return true;
        }
        return false;
    }

    public override void CustomUpdate()
    {
        if (activeLasers == null || !AnyShooting())
            return;
        damageTimer += Time.DeltaTime;
        if (damageTimer > damagePeriod)
        {
            damageTimer = 0f;
            playerHealth?.TakeDamage();
        }
    }

    private void ActivateLaser(int laserIndex, int placeIndex)
    {
        var laser = allLasers[laserIndex];
        var place = freePlaces[placeIndex];
        laser.GameObject.SetActive(true);
        laser.SetTarget(cameraTransform);
        if (laser.Health != null)
            laser.Health.OnExploded += laserExploded ??= StopAttackNGetDamage;
        else
            Log.Error($"{this}: laser '{laser.Name}' has no health; it can never be destroyed");
        laser.Transform.SetParent(place.Parent, false);
        laser.Transform.LocalPosition = place.LocalPosition;
        laser.Transform.LocalRotation = place.LocalRotation;
        activeLasers!.Add(laser);
    }

    private void StopAttackNGetDamage()
    {
        for (var i = 0; i < activeLasers!.Count; i++)
            activeLasers[i].StopAttack();
        animator?.SetTrigger(HitReactionTrigger);
        After(RestartDelay, AttackLater);
        defeatedLasersCount++;
        OnLasersChanged?.Invoke();
        if (defeatedLasersCount >= activeLasers.Count)
            Break();
    }

    private static void Nothing()
    {
    }

    // Beams over the lose screen would go on hurting a player who has already lost, and hide the panel's buttons.
    private void StopForGood()
    {
        levelLost = true;
        if (activeLasers == null)
            return;
        for (var i = 0; i < activeLasers.Count; i++)
            activeLasers[i].StopAttack();
    }

    private bool AnyShooting()
    {
        for (var i = 0; i < activeLasers!.Count; i++)
        {
            if (activeLasers[i].IsShooting)
                return true;
        }
        return false;
    }

    // On the scene's delayed calls, not the robot's own routines: the robot is switched off when it breaks, and
    // its defeat must still be told a second later.
    private void After(float seconds, Action<BossRobot> call)
    {
        var delays = UsefulMethods.Instance;
        if (delays != null)
            delays.DelayedCall(seconds, call, this);
        else
            call(this);
    }
}
