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
public abstract class InflatingBody : Component, IInflatingObject, IPrewarmed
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
    private Growth? growth;
    private FloatAway? floatAway;

    public Vector3 CurrentSize => currentSize;

    /// <summary>True once burst; later inflation is ignored.</summary>
    public bool AlreadyInflated => alreadyInflated;

    public bool IsGrowing => Runtime.Routines.IsRunning(actualEffect);

    protected override void Awake() => currentSize = Transform.LocalScale;

    // Made with the body, not at its first hit in a fight.
    public void Prewarm()
    {
        delayedStopEffect ??= new StopTimer(this, StopGrowth);
        growth ??= new Growth(this);
        floatAway ??= new FloatAway(this);
    }

    public void Inflate(float inflationStep, float effectTime)
    {
        if (alreadyInflated)
            return;
        // The engine refuses routines on an inactive object, so the guard comes before either routine.
        if (!GameObject.ActiveInHierarchy)
            return;
        if (!Runtime.Routines.IsRunning(actualEffect))
        {
            growth ??= new Growth(this);
            actualEffect = StartRoutine(growth.Restart(inflationStep));
        }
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

    // One growth step; the growth run steps it once per physics step.
    private void Grow(float inflationStep)
    {
        Transform.LocalScale += Vector3.One * inflationStep;
        currentSize = Transform.LocalScale;
        OnGrown(currentSize);
        if (currentSize.X > maxSize && !alreadyInflated)
        {
            alreadyInflated = true;
            OnBurst();
            CallAfter(confettiDelay, static body => body.ConfettiExplosion(), this);
            floatAway ??= new FloatAway(this);
            StartRoutine(floatAway);
        }
    }

    private void StopGrowth()
    {
        StopRoutine(actualEffect);
        actualEffect = RoutineHandle.None;
        OnGrowthStopped();
    }

    private void ConfettiExplosion() =>
        ObjectPooler.Instance?.SpawnObject(GameConstants.PoolConfetti, Transform.Position + Transform.Up);

    // The start of the float-away: false when there is nothing to float with.
    private bool BeginFloat(out Vector3 velocity, out Vector3 spin)
    {
        velocity = spin = default;
        OnFloatStart();
        if (collider != null)
            collider.Enabled = false;
        var constants = GameConstants.Instance;
        if (rigidbody == null || constants == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no {(rigidbody == null ? "rigidbody" : "GameConstants")} to float away");
            return false;
        }
        rigidbody.IsKinematic = false;
        rigidbody.UseGravity = false;
        velocity = constants.RndUpVelocity();
        spin = constants.RndAngularVelocity();
        return true;
    }

    // One physics step of speeding up towards the float-away velocity; false once it is nearly reached.
    private bool FloatStep(Vector3 velocity, Vector3 spin, float targetSpeed)
    {
        var body = rigidbody!;
        if (body.Velocity.Length() >= targetSpeed)
            return false;
        var step = FloatAcceleration * Time.FixedDeltaTime;
        body.Velocity = MoveTowards(body.Velocity, velocity, step);
        body.AngularVelocity = MoveTowards(body.AngularVelocity, spin, step);
        return true;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxDelta || length == 0f ? to : from + delta / length * maxDelta;
    }

    /// <summary>The growth run: one per body, started again by an inflation that finds none going, so a hit
    /// allocates nothing.</summary>
    private sealed class Growth(InflatingBody body) : IEnumerator
    {
        private float step;

        public Growth Restart(float inflationStep)
        {
            step = inflationStep;
            return this;
        }

        public object Current => WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            body.Grow(step);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The float-away after the burst, which happens once per body.</summary>
    private sealed class FloatAway(InflatingBody body) : IEnumerator
    {
        private bool begun;
        private Vector3 velocity;
        private Vector3 spin;
        private float targetSpeed;

        public object Current => WaitForFixedUpdate.Instance;

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                if (!body.BeginFloat(out velocity, out spin))
                    return false;
                targetSpeed = velocity.Length() * FloatSpeedReached;
            }
            return body.FloatStep(velocity, spin, targetSpeed);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
