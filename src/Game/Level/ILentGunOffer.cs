using Palmstorm.Game.Core;

namespace Palmstorm.Game.Level;

/// <summary>The try offer as the level manager undoes it: the power held before the lent one.</summary>
public interface ILentGunOffer : ITryGunOffer
{
    GunType BeforeGun { get; }
}
