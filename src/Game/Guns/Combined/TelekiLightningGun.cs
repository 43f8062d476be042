using Palmstorm.Game.Guns.Lightning;

namespace Palmstorm.Game.Guns.Combined;

/// <summary>
/// Telekinesis and lightning at once: a hold runs both streams in the same frame, each with its own ray and
/// effects, while only this gun is turned by the aiming; a tap does nothing.
/// </summary>
public class TelekiLightningGun : Gun
{
    public TelekinesisGun? telekinesisGun;
    public LightningGun? lightningGun;

    public override void Fire()
    {
        lightningGun?.Fire();
        telekinesisGun?.Fire();
    }

    public override void ResetGun()
    {
        if (lightningGun != null)
        {
            lightningGun.followMouse = followMouse;
            lightningGun.ResetGun();
        }
        if (telekinesisGun != null)
        {
            telekinesisGun.followMouse = followMouse;
            telekinesisGun.ResetGun();
        }
    }
}
