/*
 * Fires particles straight at a thin wall and checks the bounce, the lifetime loss and the
 * messages sent to both objects. Scene sets up the wall and the system, each with a Recorder that
 * notes whom it collided with. Particles must be emitted after Scene returns, because it moves the
 * emitter to its starting place last.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class ParticleCollisionTests
{
    private sealed class Recorder : Component
    {
        public List<GameObject> Hits { get; } = [];

        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other);
    }

    private static (ParticleSystem System, Recorder OnSystem, Recorder OnWall, GameObject Wall) Scene(TestWorld world)
    {
        // A thin static wall whose near face is at z = 0.
        var wall = world.Create("Wall");
        // The box is 0.1 thick, so a centre at 0.05 puts its near face at 0.05 - 0.05 = 0.
        wall.Transform.Position = new Vector3(0f, 0f, 0.05f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.1f);
        var onWall = wall.AddComponent<Recorder>();
        var ps = CreateSystem(world, p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.World;
            // A cone without radius or angle sends each particle from one point along +Z.
            p.ShapeType = ParticleShapeType.Cone;
            p.ShapeRadius = 0f;
            p.ShapeAngle = 0f;
            p.StartSpeed = 10f;
            p.CollisionEnabled = true;
            p.CollisionBounce = 0.5f;
        });
        ps.Transform.Position = new Vector3(0f, 0f, -0.95f);
        var onSystem = ps.GameObject.AddComponent<Recorder>();
        return (ps, onSystem, onWall, wall);
    }

    [Fact]
    public void ACrossingParticleBouncesAndBothObjectsHearOfItOncePerFrame()
    {
        var world = new TestWorld();
        var (ps, onSystem, onWall, wall) = Scene(world);
        ps.Emit(3);

        world.Step(5); // 10 m/s from z = -0.95: the wall is crossed in the 6th frame
        Assert.Empty(onWall.Hits);
        world.Step();

        // Three particles hit in the same frame, yet each object hears once: messages are counted
        // per pair of objects, not per particle.
        Assert.Equal([ps.GameObject], onWall.Hits);
        Assert.Equal([wall], onSystem.Hits);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.WorldPosition.Z < 0f);
            // The bounce of 0.5 turns 10 m/s towards the wall into 5 m/s away from it.
            Assert.Equal(-5f, p.WorldVelocity.Z, 2);
        }
        world.AssertNoExceptions();
    }

    [Fact]
    public void LifetimeLossOfOneKillsTheParticleOnImpact()
    {
        var world = new TestWorld();
        var (ps, _, onWall, _) = Scene(world);
        ps.CollisionLifetimeLoss = 1f;
        ps.Emit(4);

        world.Step(6);

        // The hit is still reported although the particle dies of it.
        Assert.Single(onWall.Hits);
        Assert.Equal(0, ps.ParticleCount);
    }
}
