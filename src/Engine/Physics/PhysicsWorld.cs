using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

/// <summary>The runtime's physics world over Jitter2: bodies, colliders, joints, queries and contact callbacks.</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: sync kinematic bodies from transforms, simulate, write dynamic poses back,
    /// then dispatch trigger and collision callbacks.</summary>
    /// <summary>Closest non-trigger collider on the ray within maxDistance whose layer is in layerMask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        _ = (origin, direction, maxDistance, layerMask);
        hit = default;
        return false;
    }

    /// <summary>Appends every collider (triggers included) overlapping the sphere, in a stable order; returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        _ = (center, radius, results, layerMask);
        return 0;
    }

    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
