using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// One of the robot's laser cannons: it keeps turned towards its target, charges for <see cref="fullChargeTime"/>
/// when the attack starts, then keeps its beam on until the attack is stopped.
/// </summary>
public sealed class RoboLaser : MonoCached
{
    public float fullChargeTime = 2f;
    public RoboLaserEffect? laserEffect;
    public RoboLaserHealth? health;

    /// <summary>Added to the target's position: a beam aimed a little under the camera reads as a beam, not a dot.</summary>
    public Vector3 aimOffset;

    [ContentIgnore] public Transform? lookAtTarget;

    private bool isCharging;
    private float chargeTimer;
    private RoutineHandle charge;

    public RoboLaserHealth? Health => health;

    /// <summary>True while the beam is on.</summary>
    public bool IsShooting { get; private set; }

    public bool IsCharging => isCharging;

    public float ChargeTimer => chargeTimer;

    public void SetTarget(Transform? target) => lookAtTarget = target;

    public override void CustomUpdate()
    {
        if (lookAtTarget != null && lookAtTarget.GameObject.IsAlive)
            Transform.LookAt(lookAtTarget.Position + aimOffset);
    }

    public void StartAttack()
    {
        isCharging = true;
        laserEffect?.StartCharge();
        // A restart while a charge still runs (two flinches close together) must not charge twice as fast.
        StopRoutine(charge);
        charge = GameObject.ActiveInHierarchy ? StartRoutine(chargeRun.Restart()) : RoutineHandle.None;
    }

    public void StopAttack()
    {
        isCharging = false;
        IsShooting = false;
        laserEffect?.DisableEffects();
    }

    // One frame of the charge; false once it has stopped (shot, or stopped from outside).
    private bool ChargeStep()
    {
        if (!isCharging)
            return false;
        chargeTimer += Time.DeltaTime;
        laserEffect?.Charge(chargeTimer, fullChargeTime);
        if (chargeTimer > fullChargeTime)
            Shoot();
        return true;
    }

    private readonly ChargeRun chargeRun;

    public RoboLaser() => chargeRun = new ChargeRun(this);

    /// <summary>The charge, one per laser and started again by each attack (the last one stopped first), so an
    /// attack allocates nothing.</summary>
    private sealed class ChargeRun(RoboLaser laser) : IEnumerator
    {
        private bool begun;

        public object Current => WaitForEndOfFrame.Instance;

        public ChargeRun Restart()
        {
            begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                laser.chargeTimer = 0f;
            }
            return laser.ChargeStep();
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Shoot()
    {
        isCharging = false;
        IsShooting = true;
        laserEffect?.Shoot();
    }
}
