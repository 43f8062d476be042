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
        charge = GameObject.ActiveInHierarchy ? StartRoutine(ChargeThenShoot()) : RoutineHandle.None;
    }

    public void StopAttack()
    {
        isCharging = false;
        IsShooting = false;
        laserEffect?.DisableEffects();
    }

    private IEnumerator ChargeThenShoot()
    {
        chargeTimer = 0f;
        while (isCharging)
        {
            chargeTimer += Time.DeltaTime;
            laserEffect?.Charge(chargeTimer, fullChargeTime);
            if (chargeTimer > fullChargeTime)
                Shoot();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private void Shoot()
    {
        isCharging = false;
        IsShooting = true;
        laserEffect?.Shoot();
    }
}
