using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Audio;

/// <summary>Audio sources and the output device (silent headless).</summary>
public sealed class AudioSystem
{
    private readonly GameRuntime runtime;

    internal AudioSystem(GameRuntime runtime) => this.runtime = runtime;

    internal void Update() => _ = runtime;
}
