using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Scenery;

/// <summary>Spins a prop at <see cref="speed"/> degrees a second about its own forward axis (the blades of a fan or a windmill).</summary>
public sealed class RotateByY : Component
{
    public float speed = 90f;

    protected override void Update() =>
        Transform.LocalEulerAngles += new Vector3(0f, 0f, 1f) * Time.DeltaTime * speed;
}
