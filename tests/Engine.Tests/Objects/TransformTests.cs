/*
 * Checks the transform hierarchy: world and local poses, reparenting, sibling order and the order
 * in which rotations combine. Each test builds a small tree in a fresh TestWorld, changes it, and
 * reads the result straight back without stepping the world.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Objects;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave float rounding errors. A NaN also fails, since
    /// NaN &lt; 1e-4 is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildrenFollowAMovingTurningParent()
    {
        var w = new TestWorld();
        var parent = w.Create("parent").Transform;
        var child = w.Create("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);

        // The child's local (0, 0, 2) turns into (2, 0, 0) and is added to (10, 0, 0), which gives
        // (12, 0, 0).
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);

        // Turning +90 about Y points +Z forward at +X in a left-handed, Y-up space.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOne(bool worldPositionStays)
    {
        var w = new TestWorld();
        var a = w.Create("a").Transform;
        a.Position = new Vector3(5, 1, 0);
        a.Rotation = Rotation.Euler(0, 45, 0);
        var item = w.Create("item").Transform;
        item.Position = new Vector3(1, 2, 3);

        // The item has no parent yet, so its local and world positions are both (1, 2, 3). Passing
        // true keeps the world numbers, and false keeps the local ones, now read relative to a.
        item.SetParent(a, worldPositionStays);

        if (worldPositionStays)
            Near(new Vector3(1, 2, 3), item.Position);
        else
            Near(new Vector3(1, 2, 3), item.LocalPosition);
        item.SetParent(null);
        Assert.Null(item.Parent);
        Assert.Contains(item.GameObject, w.Scene.Roots);
    }

    [Fact]
    public void SiblingOrderCanBeReadAndRearranged()
    {
        var w = new TestWorld();
        var root = w.Create("root").Transform;
        var a = w.Create("a", root).Transform;
        var b = w.Create("b", root).Transform;
        var c = w.Create("c", root).Transform;

        // From a, b, c the order becomes c, a, b, then c, b, a, then b, c, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        b.SetSiblingIndex(0);

        Assert.Equal(["b", "c", "a"], [root.GetChild(0).GameObject.Name, root.GetChild(1).GameObject.Name, root.GetChild(2).GameObject.Name]);
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(a, root.Find("a"));
        Assert.Null(root.Find("missing"));
    }

    [Fact]
    public void EulerRoundTripAndPreMultipliedRotation()
    {
        var w = new TestWorld();
        var t = w.Create("t").Transform;

        t.LocalEulerAngles = new Vector3(10, 20, 30);
        Near(new Vector3(10, 20, 30), t.LocalEulerAngles);

        t.Rotation = Quaternion.Identity;
        // The world yaw turns forward to +X. The pitch must then use the turned axis: about the
        // world X axis, forward would lie on the axis and stay at +X.
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        t.Rotate(new Vector3(90, 0, 0), Space.Self);
        // Pitching 90 about its own (turned) X axis points forward straight down.
        Near(-Vector3.UnitY, t.Forward);
    }
}
