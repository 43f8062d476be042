using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Pumps its object up once per physics step while the inflation lasts; past <see cref="maxSize"/> it bursts:
/// it floats away weightless at once and pops into confetti after <see cref="confettiDelay"/>. Never shrinks.
/// </summary>
public abstract class InflatingBody : Component, IInflatingObject
{
    private const float FloatAcceleration = 5f;
    private const float FloatSpeedReached = 0.95f;

    public float maxSize;
    public float confettiDelay;
    public Rigidbody? rigidbody;
    public Collider? collider;

    [ContentIgnore] protected Vector3 currentSize;
    [ContentIgnore] protected bool alreadyInflated;
    [ContentIgnore] private RoutineHandle actualEffect;
    [ContentIgnore] private StopTimer? delayedStopEffect;

    public Vector3 CurrentSize => currentSize;

    /// <summary>True once burst; later inflation is ignored.</summary>
    public bool AlreadyInflated => alreadyInflated;

    public bool IsGrowing => Runtime.Routines.IsRunning(actualEffect);

    protected override void Awake() => currentSize = Transform.LocalScale;

    public void Inflate(float inflationStep, float effectTime)
    {
        if (alreadyInflated)
            return;
        // The engine refuses routines on an inactive object, so the guard comes before either routine.
        if (!GameObject.ActiveInHierarchy)
            return;
        if (!Runtime.Routines.IsRunning(actualEffect))
            actualEffect = StartRoutine(ActualEffect(inflationStep));
        delayedStopEffect ??= new StopTimer(this, StopGrowth);
        delayedStopEffect.Restart(effectTime);
    }

    /// <summary>After each growth step, with the new size.</summary>
    protected virtual void OnGrown(Vector3 size) { }

    /// <summary>Once, at the bursting size.</summary>
    protected virtual void OnBurst() { }

    /// <summary>Once, as the float-away starts: what else must let go of the body.</summary>
    protected virtual void OnFloatStart() { }

    /// <summary>When the growth stops.</summary>
    protected virtual void OnGrowthStopped() { }

    private IEnumerator ActualEffect(float inflationStep)
    {
        while (true)
        {
            Transform.LocalScale += Vector3.One * inflationStep;
            currentSize = Transform.LocalScale;
            OnGrown(currentSize);
            if (currentSize.X > maxSize && !alreadyInflated)
            {
                alreadyInflated = true;
                OnBurst();
                StartRoutine(ConfettiAfterDelay());
                StartRoutine(ZeroGravity());
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private void StopGrowth()
    {
        StopRoutine(actualEffect);
        actualEffect = RoutineHandle.None;
        OnGrowthStopped();
    }

    private IEnumerator ConfettiAfterDelay()
    {
        yield return new WaitForSeconds(confettiDelay);
        ConfettiExplosion();
    }

    private void ConfettiExplosion() =>
        ObjectPooler.Instance?.SpawnObject(GameConstants.PoolConfetti, Transform.Position + Transform.Up);

    private IEnumerator ZeroGravity()
    {
        OnFloatStart();
        if (collider != null)
            collider.Enabled = false;
        var constants = GameConstants.Instance;
        if (rigidbody == null || constants == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no {(rigidbody == null ? "rigidbody" : "GameConstants")} to float away");
            yield break;
        }
        rigidbody.IsKinematic = false;
        rigidbody.UseGravity = false;
        var velocity = constants.RndUpVelocity();
        var spin = constants.RndAngularVelocity();
        var targetSpeed = velocity.Length() * FloatSpeedReached;
        while (rigidbody.Velocity.Length() < targetSpeed)
        {
            var step = FloatAcceleration * Time.FixedDeltaTime;
            rigidbody.Velocity = MoveTowards(rigidbody.Velocity, velocity, step);
            rigidbody.AngularVelocity = MoveTowards(rigidbody.AngularVelocity, spin, step);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxDelta || length == 0f ? to : from + delta / length * maxDelta;
    }
}
