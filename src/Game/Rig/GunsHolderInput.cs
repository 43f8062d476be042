/*
 * Forwards the rig's calls to one holder fixed at construction, counting a holder that is no
 * longer alive as having no current gun.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Guns;

namespace Palmstorm.Game.Rig;

/// <summary>The rig's input passed straight on to a real <see cref="GunsHolder"/>.</summary>
internal sealed class GunsHolderInput(GunsHolder holder) : IGunsInput
{
    public GunsHolder Holder { get; } = holder;

    /// <summary>
    /// Read before aiming or firing, since the members below do not check that the holder is alive.
    /// </summary>
    public bool HasCurrentGun => Holder.IsAlive && Holder.CurrentGun != null;

    public Transform? CurrentGunTarget => Holder.CurrentGun?.Target;

    public void TryShot(float attackDelay) => Holder.TryShot(attackDelay);

    public void Fire() => Holder.Fire();

    public void ResetGuns() => Holder.ResetGuns();
}
