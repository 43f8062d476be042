using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>A laser cannon's visuals: embers drawn in while it charges, a glow at the muzzle, then the beam.</summary>
public sealed class RoboLaserEffect : MonoCached
{
    private const float ChargeRadiusStart = 0.5f;
    private const float ChargeRadiusEnd = 3f;
    private const float ShootingEmbersRadius = 2f;

    public ParticleSystem? chargeEmbers;
    public ParticleSystem? chargeLight;
    public ParticleSystem? laser;

    public void StartCharge()
    {
        SetShown(chargeEmbers, true);
        SetShown(chargeLight, true);
    }

    public void Charge(float currentChargeTime, float fullChargeTime)
    {
        if (chargeLight != null)
            chargeLight.StartLifetime = fullChargeTime;
        // A charge of no length would divide by zero; such a laser is fully charged at once.
        if (chargeEmbers != null)
            chargeEmbers.ShapeRadius = fullChargeTime > 0f
                ? UsefulMethods.Remap(currentChargeTime, 0f, fullChargeTime, ChargeRadiusStart, ChargeRadiusEnd)
                : ChargeRadiusEnd;
    }

    public void Shoot()
    {
        SetShown(laser, true);
        if (chargeEmbers != null)
            chargeEmbers.ShapeRadius = ShootingEmbersRadius;
    }

    public void DisableEffects()
    {
        SetShown(chargeEmbers, false);
        SetShown(chargeLight, false);
        SetShown(laser, false);
    }

    private static void SetShown(ParticleSystem? effect, bool shown)
    {
        if (effect != null && effect.IsAlive)
            effect.GameObject.SetActive(shown);
    }
}
