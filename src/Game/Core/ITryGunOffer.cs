namespace Palmstorm.Game.Core;

/// <summary>The try-a-power offer's level flag, read and cleared by the end-of-level statistics.</summary>
public interface ITryGunOffer
{
    /// <summary>True when a power offered for a free try was taken in this level.</summary>
    bool UseTryGun { get; set; }

    GunType TriedGun { get; }
}
