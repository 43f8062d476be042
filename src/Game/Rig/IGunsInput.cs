using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Rig;

/// <summary>What the rig asks of its guns holder (<see cref="Guns.GunsHolder"/> answers); tests stand in for the holder through it.</summary>
internal interface IGunsInput
{
    /// <summary>False while no power is current: the rig then neither turns nor fires.</summary>
    bool HasCurrentGun { get; }

    /// <summary>The current power's aim target, if it has one.</summary>
    Transform? CurrentGunTarget { get; }

    void TryShot(float attackDelay);

    void Fire();

    void ResetGuns();
}
