namespace Palmstorm.Game.Core;

/// <summary>
/// The try-a-power offer's two level flags. The lent power stays lent until the level flow gives it back when
/// the level scene is left; the statistics mark is read and cleared by the end-of-level statistics, which run
/// first, so the two must not be one flag.
/// </summary>
public interface ITryGunOffer
{
    /// <summary>A power is lent for the current level; cleared when the level flow gives it back.</summary>
    bool UseTryGun { get; set; }

    /// <summary>A power offered for a free try was taken in this level; cleared once the level end reported it.</summary>
    bool Tj_UseTryGun { get; set; }

    GunType TriedGun { get; }
}
