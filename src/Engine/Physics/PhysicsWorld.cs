using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Physics;

/// <summary>The runtime's physics world over Jitter2: bodies, colliders, joints, queries and contact callbacks.</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: sync kinematic bodies from transforms, simulate, write dynamic poses back,
    /// then dispatch trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
