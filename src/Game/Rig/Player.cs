using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Level;

namespace Palmstorm.Game.Rig;

/// <summary>The player's rig: travels between the control points, turns the camera and turns the pointer into shots.</summary>
public sealed class Player : MonoCached
{
    private const float JumpHeight = 3f;
    private const float JumpTimeFactor = 1.25f;
    private const float CameraResetTime = 0.5f;
    private const float SelectionPanelPercent = 20f;

    public GunsHolder? gunsHolder;
    public float movementSpeed;
    public bool rotateCamera = true;
    public bool cameraFollowEnemy = true;
    public Camera? camera;
    public Vector3 zeroCamLocalRotation;
    public ControlPoint[] controlPoints = [];
    public float attackDelay = 0.1f;
    public float lookAtEnemyPeriod = 0.5f;

    private int currentControlPointIndex;
    private float attackDelayTimer;
    private float findNearestEnemyTimer;
    private Enemy? nearestEnemy;

    private Observer? hub;
    private IGunsInput? gunsInput;
    private Action? moveToNext;
    private Action<IControlPoint>? pointPassed;
    private Action<TurnOrder>? turnToFacing;

    public Camera? Camera => camera;

    public IReadOnlyList<ControlPoint> ControlPoints => controlPoints;

    /// <summary>The point the rig travels to or stands at; the number of points once all are passed.</summary>
    public int CurrentControlPointIndex => currentControlPointIndex;

    /// <summary>The enemy the camera turns to, if any.</summary>
    public Enemy? NearestEnemy => nearestEnemy;

    /// <summary>Replaces the guns holder as the receiver of the rig's input (tests).</summary>
    internal IGunsInput? GunsInput
    {
        get => gunsInput ?? gunsHolder;
        set => gunsInput = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Once per life: the rig keeps its subscriptions until the level goes, and a second enable must not double them.
        if (hub != null)
            return;
        hub = Observer.Instance;
        if (hub == null)
            return;
        moveToNext = MoveToNextControlPoint;
        pointPassed = TryUpdateControlPointNMove;
        hub.OnStartGame += moveToNext;
        hub.OnPointPassed += pointPassed;
    }

    protected override void Start()
    {
        if (camera == null)
            Log.Warning($"{this}: no camera; the view will not turn");
        if (gunsHolder == null && gunsInput == null)
            Log.Warning($"{this}: no guns holder; the pointer will not fire");
        if (controlPoints.Length == 0)
            Log.Warning($"{this}: no control points to travel to");
    }

    /// <summary>Starts the travel to the current control point: a plain move, or a jump when the point left asks for one.</summary>
    public void MoveToNextControlPoint()
    {
        if ((uint)currentControlPointIndex >= (uint)controlPoints.Length)
            return;
        ResetNearestEnemy();
        ResetCameraRotation();

        var point = controlPoints[currentControlPointIndex];
        var stand = point != null ? point.playerPosition : null;
        if (stand == null)
        {
            Log.Error($"{this}: control point {currentControlPointIndex} has no player position; the rig stays");
            return;
        }
        var end = stand.Position;
        var facing = stand.Rotation;
        var moveTime = MoveTime(end);

        if (NeedJump())
            Transform.TweenJumpPooled(end, JumpHeight, 1, moveTime * JumpTimeFactor);
        else
            Transform.TweenMovePooled(end, moveTime);

        // The turn runs over the second half of a plain move, so on a jump it ends before the landing.
        var half = moveTime * 0.5f;
        var order = new TurnOrder(facing, half);
        var helper = UsefulMethods.Instance;
        if (helper != null)
            helper.DelayedCall(half, turnToFacing ??= TurnToFacing, order);
        else
            Transform.TweenRotate(facing, half).SetDelay(half);
    }

    /// <summary>The hub's point-passed handler: only the point the rig is at (or on its way to) sends it on.</summary>
    public void TryUpdateControlPointNMove(IControlPoint passedPoint)
    {
        if (currentControlPointIndex >= controlPoints.Length)
            return;
        if (!ReferenceEquals(passedPoint, controlPoints[currentControlPointIndex]))
            return;
        currentControlPointIndex++;
        if (currentControlPointIndex < controlPoints.Length)
            MoveToNextControlPoint();
    }

    /// <summary>Whether the travel now starting is a jump: the point being left says so. The first travel never is.</summary>
    public bool NeedJump()
    {
        var left = currentControlPointIndex - 1;
        return left >= 0 && left < controlPoints.Length && controlPoints[left] != null
            && controlPoints[left].MoveTypeToNextPoint == MoveTypeToNextPoint.Jump;
    }

    public override void CustomUpdate()
    {
        var guns = GunsInput;
        if (hub == null || !hub.IsAlive || !hub.IsGameLaunched || guns == null || !guns.HasCurrentGun)
            return;

        TryUpdateCamera(guns);

        var input = Input;
        if (input.PointerReleased)
        {
            attackDelayTimer = 0f;
            guns.ResetGuns();
        }
        if (input.PointerPressed && !TouchIsOnSelectionPanel())
            guns.TryShot(attackDelay);
        if (input.PointerHeld && !TouchIsOnSelectionPanel())
        {
            attackDelayTimer += Time.DeltaTime;
            if (attackDelayTimer >= attackDelay)
                guns.Fire();
        }
    }

    private float MoveTime(Vector3 end)
    {
        if (movementSpeed > 0f)
            return Vector3.Distance(Transform.Position, end) / movementSpeed;
        Log.Error($"{this}: movementSpeed must be above 0; the rig jumps straight to the point");
        return 0f;
    }

    private void TurnToFacing(TurnOrder order)
    {
        if (IsAlive && !GameObject.IsNullOrDead(GameObject))
            Transform.TweenRotatePooled(order.Rotation, order.Duration);
    }

    // The bottom strip of the screen holds the power buttons: touches there are never shots.
    private bool TouchIsOnSelectionPanel()
    {
        var height = Input.ScreenHeight;
        return height > 0 && Input.PointerPosition.Y / height * 100f < SelectionPanelPercent;
    }

    private void TryUpdateCamera(IGunsInput guns)
    {
        if (!rotateCamera || camera == null)
            return;
        if (!cameraFollowEnemy)
        {
            RotateCameraTowardsGunTarget(guns);
            return;
        }
        FindNearestEnemy();
        if (nearestEnemy == null)
            SmoothResetCameraRotation();
        else
            LookAtNearestEnemy(nearestEnemy);
    }

    private void FindNearestEnemy()
    {
        var now = Time.Now;
        if (now < findNearestEnemyTimer || currentControlPointIndex >= controlPoints.Length)
            return;
        findNearestEnemyTimer = now + lookAtEnemyPeriod;

        var point = controlPoints[currentControlPointIndex];
        if (point == null)
            return;
        var enemies = point.AllEnemies;
        var from = Transform.Position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!CanBeLookedAt(enemy))
                continue;
            var distance = Vector3.Distance(from, enemy.Transform.Position);
            // Strictly nearer: on a tie the earlier enemy of the point keeps the camera.
            if (distance < best)
            {
                best = distance;
                nearestEnemy = enemy;
            }
        }
    }

    private void LookAtNearestEnemy(Enemy enemy)
    {
        if (!enemy.IsAlive || GameObject.IsNullOrDead(enemy.GameObject))
        {
            ResetNearestEnemy();
            return;
        }
        var view = camera!.Transform;
        var aim = enemy.Transform.Position + Vector3.UnitY * enemy.lookAtAdditiveHeight;
        view.Rotation = Rotation.Lerp(view.Rotation, Rotation.LookRotation(aim - view.Position), Time.DeltaTime);
        var health = enemy.EnemyHealth;
        if (health == null || !health.IsAlive || health.IsCollected)
            ResetNearestEnemy();
    }

    private void SmoothResetCameraRotation()
    {
        var view = camera!.Transform;
        view.LocalRotation = Rotation.Lerp(view.LocalRotation, Rotation.Euler(zeroCamLocalRotation), Time.DeltaTime);
    }

    private void RotateCameraTowardsGunTarget(IGunsInput guns)
    {
        var target = guns.CurrentGunTarget;
        if (target == null)
            return;
        var view = camera!.Transform;
        view.Rotation = Rotation.Lerp(view.Rotation, Rotation.LookRotation(target.Position - view.Position), Time.DeltaTime);
    }

    private void ResetCameraRotation()
    {
        if (camera != null)
            camera.Transform.TweenLocalRotatePooled(Rotation.Euler(zeroCamLocalRotation), CameraResetTime);
    }

    private void ResetNearestEnemy()
    {
        nearestEnemy = null;
        findNearestEnemyTimer = 0f;
    }

    private static bool CanBeLookedAt(Enemy? enemy)
    {
        if (enemy == null || !enemy.IsAlive || !enemy.GameObject.ActiveInHierarchy)
            return false;
        var health = enemy.EnemyHealth;
        return health != null && health.IsAlive && !health.IsCollected;
    }

    private readonly record struct TurnOrder(Quaternion Rotation, float Duration);
}
