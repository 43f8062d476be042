using Palmstorm.Engine.Host;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Engine.Rendering;

/// <summary>What there is to draw: cameras, renderers, lights, particle systems, trails and bolts, as data.
/// Particles and trails are simulated here once a frame, before drawing.</summary>
public sealed class RenderWorld
{
    private readonly GameRuntime runtime;

    internal RenderWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        Effects = new EffectsWorld(runtime);
    }

    public EffectsWorld Effects { get; }

    internal void Simulate(float deltaTime, float unscaledDeltaTime)
    {
        _ = runtime;
        Effects.Simulate(deltaTime, unscaledDeltaTime);
    }
}
