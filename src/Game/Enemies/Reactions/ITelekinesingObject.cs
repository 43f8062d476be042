using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Enemies;

/// <summary>Something the telekinesis family of powers can grab, hold and throw.</summary>
public interface ITelekinesingObject
{
    /// <summary>The object whose position the powers treat as the target's centre.</summary>
    GameObject Center { get; }

    /// <summary>True while grabbed; the powers skip collected targets.</summary>
    bool IsCollected { get; }

    /// <summary>Attaches the target to <paramref name="place"/> (none: no parent) and moves it to <paramref name="placePosition"/> under it.</summary>
    void Collect(Transform? place, Vector3 placePosition);

    /// <summary>Throws the grabbed target with a velocity in units per second.</summary>
    void Launch(Vector3 velocity);
}
