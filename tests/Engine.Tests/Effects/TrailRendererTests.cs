/*
 * Checks which points a trail records while its object moves, and when it drops them. MovingTrail
 * moves the object and steps the world once per frame, since points are recorded during the step.
 * Index 0 is the oldest point and the last index the newest.
 */
using System.Numerics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class TrailRendererTests
{
    private static TrailRenderer MovingTrail(TestWorld world, int frames)
    {
        var trail = world.Add<TrailRenderer>("Fireball");
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (var i = 0; i < frames; i++)
        {
            // 0.25 m is more than the minimum distance of 0.1, so each frame adds a point.
            trail.Transform.Position += new Vector3(0f, 0f, 0.25f);
            world.Step();
        }
        return trail;
    }

    [Fact]
    public void RecordsTheMovingTransformAndForgetsPointsOlderThanItsTime()
    {
        var world = new TestWorld(frameLength: 0.05f);
        var trail = MovingTrail(world, 8);

        Assert.Equal(8, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(trail.PointCount - 1));
        Assert.True(trail.GetAgeFraction(0) > trail.GetAgeFraction(trail.PointCount - 1));

        // Standing still adds nothing; after Time seconds every point has gone.
        world.Host.StepSeconds(0.45f);
        // The points date from 0.05 s to 0.40 s and the clock now shows 0.85 s. Those from before
        // 0.35 s have expired, and the one at 0.35 s may go either way.
        Assert.InRange(trail.PointCount, 1, 2);
        world.Host.StepSeconds(0.1f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ClearDropsEveryPointAndNotEmittingAddsNone()
    {
        var world = new TestWorld(frameLength: 0.05f);
        var trail = MovingTrail(world, 5);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = false;
        // A jump far beyond the minimum distance, so only Emitting can keep a point from being
        // added.
        trail.Transform.Position += new Vector3(3f, 0f, 0f);
        world.Step(3);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void PointsCloserThanMinVertexDistanceAreNotKept()
    {
        var world = new TestWorld();
        var trail = world.Add<TrailRenderer>("Slow");
        trail.MinVertexDistance = 1f;
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position += new Vector3(0.3f, 0f, 0f);
            world.Step();
        }

        // 0.3 m steps: the first point, then one each time the object is a metre or more past the last kept one.
        Assert.Equal(3, trail.PointCount);
    }
}
