/*
 * Checks what collision callbacks report and which pairs of bodies collide at all. ContactLog
 * components record the events along with the other body's velocity, the impulse, the normal and
 * the contact point. The first two tests bring bodies together and read those logs. The others set
 * layer or collision-group rules, step the world, and tell from final heights or distances whether
 * bodies met or passed through each other.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using static Palmstorm.Engine.Tests.Physics.PhysicsTestScene;

namespace Palmstorm.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void ABallDroppedOnABoxReportsItsPreImpactSpeedAndAnImpulse()
    {
        var w = NewWorld();
        var ground = Box(w, "ground", Vector3.Zero, new Vector3(10, 1, 10));
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        // The box's top is at 0.5 and the radius is 0.5, so the ball touches with its centre at 1
        // after falling from 5.5.
        var ball = Ball(w, "ball", new Vector3(0, 5.5f, 0), 0.5f);
        ball.Mass = 2f;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        w.Step(100);

        // The fall takes about 0.96 s of the 2 s simulated, so the ball rests for the remaining
        // second without a second enter or an exit.
        Assert.Equal(["CollisionEnter:ball"], groundLog.Events);
        Assert.Equal(["CollisionEnter:ground"], ballLog.Events);
        // Free fall of 4.5 m: about 9.4 m/s down just before the hit.
        Assert.InRange(-groundLog.OtherVelocity.Y, 8.5f, 10f);
        Assert.Same(ball, groundLog.OtherBody);
        // The ground has no Rigidbody, so the ball's side sees a null body and zero velocity.
        Assert.Null(ballLog.OtherBody);
        Assert.Equal(Vector3.Zero, ballLog.OtherVelocity);
        Assert.True(groundLog.Impulse > 0f, $"impulse {groundLog.Impulse}");
        // Both sides report the same impulse magnitude; only the vectors differ in direction.
        Assert.Equal(groundLog.Impulse, ballLog.Impulse);
        // Normals and impulses point into the receiver: up into the ball, down into the ground.
        Assert.True(ballLog.Normal.Y > 0.9f, $"ball normal {ballLog.Normal}");
        Assert.True(groundLog.Normal.Y < -0.9f, $"ground normal {groundLog.Normal}");
        Assert.True(ballLog.ImpulseVector.Y > 0f && groundLog.ImpulseVector.Y < 0f);
        // The contact lies near the box's top face at Y = 0.5.
        Assert.InRange(ballLog.Point.Y, 0.3f, 0.7f);
        // And the ball rests on the box, written back to its transform.
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        w.AssertNoExceptions();
    }

    [Fact]
    public void AFastBallHittingARestingBodyReportsTheBallsSpeedAndExitWhenItLeaves()
    {
        var w = NewWorld();
        w.Runtime.Physics.Gravity = Vector3.Zero;
        var target = Box(w, "target", Vector3.Zero, Vector3.One);
        var targetBody = target.GameObject.AddComponent<Rigidbody>();
        targetBody.Mass = 1f;
        var log = target.GameObject.AddComponent<ContactLog>();
        var ball = Ball(w, "ball", new Vector3(0, 0, -6), 0.25f, gravity: false);
        ball.Velocity = new Vector3(0, 0, 20);
        // The surfaces meet after 5.25 of travel, about 0.26 s or 13 steps at speed 20, so the hit
        // falls well within these 30 steps.
        w.Step(30);
        Assert.Equal(["CollisionEnter:ball"], log.Events);

        // Pulled back, the ball leaves the contact.
        ball.Velocity = new Vector3(0, 0, -20);
        w.Step(5);
        Assert.Equal(["CollisionEnter:ball", "CollisionExit:ball"], log.Events);
        // Still about +20 although the ball now moves at -20: the logged velocity is the one from
        // before the impact, not the current one.
        Assert.InRange(log.OtherVelocity.Z, 19.5f, 20.5f);
        Assert.True(log.Impulse > 2f, $"impulse {log.Impulse}");
        Assert.True(targetBody.Velocity.Z > 1f, $"target velocity {targetBody.Velocity}");
        w.AssertNoExceptions();
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        var w = NewWorld();
        var physics = w.Runtime.Physics;
        physics.IgnoreLayerCollision(8, 9);
        // The rule is set for 8 and 9 but read as 9 and 8, so it has to be symmetric.
        Assert.True(physics.GetIgnoreLayerCollision(9, 8));
        var ground = Box(w, "ground", Vector3.Zero, new Vector3(10, 1, 10));
        ground.GameObject.Layer = 8;
        var ghost = Ball(w, "ghost", new Vector3(-2, 2, 0));
        ghost.GameObject.Layer = 9;
        var solid = Ball(w, "solid", new Vector3(2, 2, 0));
        w.Step(60);
        // In 1.2 s of free fall the ghost drops about 7 from Y = 2, far past the ground. The solid
        // ball, on a layer that is not ignored, comes to rest at about 1.
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void BodiesOfOneCollisionGroupPassThroughEachOtherButStillMeetTheWorldAndOtherGroups()
    {
        var w = NewWorld();
        var physics = w.Runtime.Physics;
        var group = physics.NewCollisionGroup();
        var other = physics.NewCollisionGroup();
        Assert.NotEqual(group, other);
        Box(w, "ground", Vector3.Zero, new Vector3(10, 1, 10));
        var below = Ball(w, "below", new Vector3(-2, 1, 0));
        // Starts right above its partner. If the pair collided it would stop near Y = 2, but
        // within one group it sinks to Y = 1 and shares the partner's place.
        var fallsThrough = Ball(w, "fallsThrough", new Vector3(-2, 2.5f, 0));
        below.CollisionGroup = group;
        fallsThrough.CollisionGroup = group;
        var base2 = Ball(w, "base2", new Vector3(2, 1, 0));
        var landsOn = Ball(w, "landsOn", new Vector3(2, 2.5f, 0));
        base2.CollisionGroup = group;
        landsOn.CollisionGroup = other;
        w.Step(90);
        // Through its partner down to the ground, which it still meets.
        Assert.InRange(fallsThrough.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(below.Transform.Position.Y, 0.9f, 1.1f);
        // A body of another group is stopped as any other would be.
        Assert.True(landsOn.Transform.Position.Y > 1.6f, $"landsOn at {landsOn.Transform.Position}");
        w.AssertNoExceptions();
    }

    // The broad phase keeps a group's own pairs out of its pair set, so leaving the group must bring the pair back.
    [Fact]
    public void ABodySettledInsideAnotherOfItsGroupIsPushedOutWhenItLeavesTheGroup()
    {
        var w = NewWorld();
        var physics = w.Runtime.Physics;
        var group = physics.NewCollisionGroup();
        Box(w, "ground", Vector3.Zero, new Vector3(10, 1, 10));
        var below = Ball(w, "below", new Vector3(-2, 1, 0));
        var inside = Ball(w, "inside", new Vector3(-2, 2.5f, 0));
        below.CollisionGroup = group;
        inside.CollisionGroup = group;
        // Settled inside, still awake: the boxes stay where the broad phase last put them.
        w.Step(45);
        Assert.True(Vector3.Distance(inside.Transform.Position, below.Transform.Position) < 0.2f);

        // Zero takes the ball out of its group while the other stays in. The pair must then be
        // solved until the centres are about one diameter, 1, apart.
        inside.CollisionGroup = 0;
        w.Step(60);
        Assert.True(Vector3.Distance(inside.Transform.Position, below.Transform.Position) > 0.9f, $"inside at {inside.Transform.Position}, below at {below.Transform.Position}");
        w.AssertNoExceptions();
    }
}
