using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Game.Scenery;

/// <summary>Sways a prop 25 degrees either way about the world up axis, once every 2π seconds of game time.</summary>
public sealed class SimpleRot : Component
{
    public const float Amplitude = 25f;

    protected override void Update() => Transform.Rotation = Rotation.Euler(0f, MathF.Sin(Time.Now) * Amplitude, 0f);
}
