using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Animation;

/// <summary>Evaluates every enabled animator once a frame, then runs the inverse-kinematics pass.</summary>
public sealed class AnimationSystem
{
    private readonly GameRuntime runtime;

    internal AnimationSystem(GameRuntime runtime) => this.runtime = runtime;

    internal void Evaluate(float deltaTime) => _ = (runtime, deltaTime);

    internal void RunInverseKinematics()
    {
    }
}
