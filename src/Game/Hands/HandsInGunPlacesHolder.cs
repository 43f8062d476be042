using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Hands;

/// <summary>On every gun: the hands' idle and action poses for that power (children of the gun).</summary>
public sealed class HandsInGunPlacesHolder : Component
{
    public Transform? idlePosition;
    public Transform? actionPosition;

    public Transform? IdlePosition => idlePosition;

    public Transform? ActionPosition => actionPosition;
}
