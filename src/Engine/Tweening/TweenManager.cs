using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Tweening;

/// <summary>Runs every tween and sequence; scaled tweens freeze at time scale 0, real-time ones go on.</summary>
public sealed class TweenManager
{
    private readonly GameRuntime runtime;

    internal TweenManager(GameRuntime runtime) => this.runtime = runtime;

    internal void Update(float scaledDelta, float unscaledDelta) => _ = (runtime, scaledDelta, unscaledDelta);
}
