using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost = RayPostFilter;
    private int rayMask;

    /// <summary>Closest non-trigger collider on the ray within maxDistance whose layer is in layerMask; colliders that
    /// contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        Flush();
        var dir = direction / len;
        rayMask = layerMask;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape)
            return false;
        hit.Collider = shape.Collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToNumerics();
        return true;
    }

    /// <summary>Closest non-trigger collider on the ray within maxDistance whose layer is in layerMask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Appends every collider (triggers included) overlapping the sphere, in a stable order; returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z))
            return 0;
        Flush();
        var c = center.ToJ();
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var start = results.Count;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape)
                continue;
            var col = shape.Collider;
            if ((layerMask & (1 << col.GameObject.Layer)) == 0)
                continue;
            var b = col.owner!.Body;
            var pos = b.Position;
            var rot = b.Orientation;
            if (NarrowPhase.Overlap(sphere, shape, identity, rot, c, pos))
                results.Add(col);
        }
        candidates.Clear();
        var added = results.Count - start;
        // Insertion sort by registration id: the lists are short, and a comparer would allocate per call.
        for (var i = start + 1; i < results.Count; i++)
        {
            var item = results[i];
            var k = i;
            while (k > start && results[k - 1].id > item.id)
            {
                results[k] = results[k - 1];
                k--;
            }
            results[k] = item;
        }
        return added;
    }

    // A ray that starts inside a collider does not hit it (Jitter reports such a hit at distance 0 with no normal).
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.Collider.IsTrigger && (rayMask & (1 << s.Collider.GameObject.Layer)) != 0;
}
