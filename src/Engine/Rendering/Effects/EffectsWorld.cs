using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>Particle systems, trails and bolts: simulated once a frame after the after-frame handlers.</summary>
public sealed class EffectsWorld
{
    private readonly GameRuntime runtime;

    internal EffectsWorld(GameRuntime runtime) => this.runtime = runtime;

    internal void Simulate(float deltaTime, float unscaledDeltaTime) => _ = (runtime, deltaTime, unscaledDeltaTime);
}
