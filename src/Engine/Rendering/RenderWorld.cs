using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Rendering;

/// <summary>What there is to draw: cameras, renderers, lights, particle systems, trails and bolts, as data.
/// Particles and trails are simulated here once a frame, before drawing.</summary>
public sealed class RenderWorld
{
    private readonly GameRuntime runtime;

    internal RenderWorld(GameRuntime runtime) => this.runtime = runtime;

    internal void Simulate(float deltaTime, float unscaledDeltaTime) => _ = (runtime, deltaTime, unscaledDeltaTime);
}
