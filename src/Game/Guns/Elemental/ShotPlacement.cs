using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>Where hand-thrown shots appear: just above and ahead of the muzzle, clear of the hands.</summary>
public static class ShotPlacement
{
    public static Vector3 InFrontOfMuzzle(Transform muzzle) => muzzle.Position + 0.5f * muzzle.Up + 0.5f * muzzle.Forward;
}
