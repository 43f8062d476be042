/*
 * Checks ray casts and sphere overlaps against scenes of a few colliders. No test here steps the
 * world, so a query has to find colliders, and respect their layers, as soon as they are set up.
 * The ray tests share the Corridor scene, where boxes in a row make the nearest accepted one
 * depend on the mask, range and start point. The two kinds of query treat triggers differently:
 * rays pass through them, overlaps report them.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 2, an ignore-ray box at 4, a ground-layer box at 6, and at 8
    /// a default-layer box that is a child collider of a body whose root sits elsewhere.</summary>
    private static TestWorld Corridor()
    {
        var w = NewWorld();
        Box(w, "trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Box(w, "ignored", new Vector3(0, 0, 4), Vector3.One).GameObject.Layer = Layers.IgnoreRaycast;
        Box(w, "ground", new Vector3(0, 0, 6), Vector3.One).GameObject.Layer = 8;
        var root = w.Create("body");
        root.Transform.Position = new Vector3(0, 3, 8);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // The world position is set after parenting, so the box lies on the ray at y = 0 although
        // its root is at y = 3.
        Box(w, "part", new Vector3(0, 0, 8), Vector3.One, parent: root.Transform);
        return w;
    }

    /// <summary>
    /// Distances run to the near face, half a unit before the centre: ground at 6 gives 5.5. The
    /// trigger's face at 1.5 is nearer than any expected hit, so a ray that counted triggers would
    /// fail each case that expects one. Mask 0 accepts no layer and must miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastMask, "ground", 5.5f)]
    [InlineData(Layers.AllLayers, "ignored", 3.5f)]
    [InlineData(1 << 0, "part", 7.5f)]
    [InlineData(1 << 8, "ground", 5.5f)]
    [InlineData(0, null, 0f)]
    public void RaycastSkipsTriggersAndFiltersByLayer(int mask, string? expected, float distance)
    {
        var w = Corridor();
        // The direction has length 2, yet the distance must come back in world units: 5.5 for
        // ground, not 2.75.
        var hit = w.Runtime.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var h, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null)
            return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void RaycastHitTransformIsTheBodysObjectAndRangeAndStartInsideAreRespected()
    {
        var w = Corridor();
        var physics = w.Runtime.Physics;
        Assert.True(physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, 100f, 1 << 0));
        Assert.Equal("part", h.Collider.Name);
        Assert.Equal("body", h.Transform.GameObject.Name);
        // The near face of "part" is at 7.5, so a range of 7 ends just short of it.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 7f, 1 << 0));
        // Starting inside "ground", the ray passes out of it and hits the next collider.
        Assert.True(physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out h, 100f));
        Assert.Equal("part", h.Collider.Name);
        Assert.Equal(1.5f, h.Distance, 3);
    }

    /// <summary>
    /// The three near colliders each reach to 0.7 from the origin (1.2 - 0.5), inside the radius of
    /// 1. Their names are out of alphabetical order, so the expected list can only come from
    /// registration order.
    /// </summary>
    [Fact]
    public void OverlapSphereAppendsEveryColliderIncludingTriggersInRegistrationOrder()
    {
        var w = NewWorld();
        Box(w, "far", new Vector3(10, 0, 0), Vector3.One);
        Box(w, "c", new Vector3(0, 0, 1.2f), Vector3.One, trigger: true);
        Ball(w, "a", new Vector3(1.2f, 0, 0), 0.5f, kinematic: true);
        Box(w, "b", new Vector3(-1.2f, 0, 0), Vector3.One).GameObject.Layer = 8;
        var results = new List<Collider>();
        var sentinel = Box(w, "sentinel", new Vector3(0, 50, 0), Vector3.One);
        results.Add(sentinel);

        var n = w.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, results);

        // The return value counts what this call added, not the list's length, which is 4 with the
        // sentinel.
        Assert.Equal(3, n);
        Assert.Equal(["sentinel", "c", "a", "b"], results.ConvertAll(c => c.Name));
        results.Clear();
        // The list is cleared first because the query appends; the mask then leaves out layer 8,
        // and with it "b".
        Assert.Equal(2, w.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, results, ~(1 << 8)));
        Assert.Equal(["c", "a"], results.ConvertAll(c => c.Name));
    }
}
