/*
 * Checks how a bolt's list of points is edited and how its path is built from them. The path is
 * made when the world steps, so each test changes the points, steps, and only then reads Path.
 * Bolt supplies the renderer with points on a straight line.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class LightningBoltRendererTests
{
    private static (LightningBoltRenderer Bolt, Transform[] Points) Bolt(TestWorld world, int points)
    {
        var bolt = world.Add<LightningBoltRenderer>("Bolt");
        var ts = new Transform[points];
        for (var i = 0; i < points; i++)
        {
            ts[i] = world.Create($"P{i}").Transform;
            // Points lie at x = 0, 2, 4 and so on with y = 1 and z = 0, so any other y or z in a
            // path is jaggedness.
            ts[i].Position = new Vector3(i * 2f, 1f, 0f);
            bolt.Points.Add(ts[i]);
        }
        return (bolt, ts);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(100, 3)]
    public void InsertClampsTheIndexToTheList(int index, int expectedAt)
    {
        var world = new TestWorld();
        var (bolt, _) = Bolt(world, 3);
        var target = world.Create("Target").Transform;

        // With three points, -5 goes to the front and 100 is appended at index 3.
        bolt.Insert(index, target);

        Assert.Equal(4, bolt.Count);
        Assert.Same(target, bolt.Points[expectedAt]);
    }

    [Fact]
    public void KeepOnlyLastLeavesTheEndPoint()
    {
        var world = new TestWorld();
        var (bolt, points) = Bolt(world, 4);

        bolt.KeepOnlyLast();

        Assert.Equal(1, bolt.Count);
        Assert.Same(points[3], bolt.Points[0]);
        world.Step();
        // One point makes no span, so there is nothing to draw, and the step must cope with that.
        Assert.True(bolt.Path.Length < 2);
    }

    [Fact]
    public void PathRunsThroughThePointsCurrentPositionsAndFlickers()
    {
        var world = new TestWorld();
        var (bolt, points) = Bolt(world, 3);
        bolt.SegmentsPerSpan = 8;
        world.Step();

        var path = bolt.Path.ToArray();
        // Three points make two spans of 8 segments: 2 × 8 + 1 = 17 vertices, with the points
        // themselves at 0, 8 and 16.
        Assert.Equal(17, path.Length);
        Assert.Equal(points[0].Position, path[0]);
        Assert.Equal(points[1].Position, path[8]);
        Assert.Equal(points[2].Position, path[16]);
        Assert.Contains(path, v => MathF.Abs(v.Y - 1f) > 0.01f || MathF.Abs(v.Z) > 0.01f);

        points[1].Position = new Vector3(2f, 5f, 3f);
        world.Step(6);
        var later = bolt.Path.ToArray();
        // The bolt holds transforms and not positions, so vertex 8 follows the moved point.
        Assert.Equal(points[1].Position, later[8]);
        Assert.NotEqual(path[3], later[3]);

        // A destroyed point drops out of the bolt rather than breaking it.
        world.Runtime.Destroy(points[1].GameObject);
        world.Step(2);
        // Two points remain, so one span of 8 segments: 9 vertices, ending on the former third
        // point at index 8.
        Assert.Equal(9, bolt.Path.Length);
        Assert.Equal(points[2].Position, bolt.Path[8]);
    }

    [Fact]
    public void ABoltIsSimulatedOnlyWhileItsObjectIsActive()
    {
        var world = new TestWorld();
        var (bolt, _) = Bolt(world, 2);
        world.Step();
        Assert.Equal(1, world.Runtime.Rendering.Effects.BoltCount);

        bolt.GameObject.SetActive(false);
        world.Step();

        Assert.Equal(0, world.Runtime.Rendering.Effects.BoltCount);
    }
}
