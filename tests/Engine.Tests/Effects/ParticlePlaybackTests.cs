/*
 * Checks starting, stopping and reactivating particle systems, how far these reach into child
 * systems, and which particles follow a moving emitter. Most tests set a state through Play, Stop
 * or SetActive and then compare IsPlaying and ParticleCount. The last one runs the same seeded
 * world twice and compares the results.
 */
using System.Numerics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class ParticlePlaybackTests
{
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, true, false)]
    public void StopReachesChildrenOnlyWhenAsked(bool withChildren, bool clear, bool parentStops, bool childKeepsPlaying)
    {
        var world = new TestWorld();
        var parent = CreateSystem(world, p => p.PlayOnAwake = true);
        var child = CreateSystem(world, p => p.PlayOnAwake = true, parent.Transform);
        // The counts differ so that parent and child can't be mistaken for each other; neither
        // system emits by itself, as the kit's rate is 0.
        parent.Emit(3);
        child.Emit(4);

        parent.Stop(withChildren, clear);

        Assert.Equal(!parentStops, parent.IsPlaying);
        Assert.Equal(childKeepsPlaying, child.IsPlaying);
        Assert.Equal(clear ? 0 : 3, parent.ParticleCount);
        // The child loses its particles only if Stop both clears and reaches children; otherwise
        // its 4 stay.
        Assert.Equal(clear && withChildren ? 0 : 4, child.ParticleCount);
    }

    [Fact]
    public void PlayWithChildrenStartsTheWholeTreeAndStoppedParticlesLiveOn()
    {
        var world = new TestWorld();
        var parent = CreateSystem(world, p => p.RateOverTime = 60f);
        var child = CreateSystem(world, p => p.RateOverTime = 60f, parent.Transform);

        // Neither system plays on awake, so the child can only have been started by its parent.
        parent.Play();
        world.Step(30);
        Assert.True(child.IsPlaying);
        var emitted = child.ParticleCount;
        // 30 frames at 60 per second give about 30; one either way allows for rounding.
        Assert.InRange(emitted, 29, 31);

        parent.Stop();
        world.Step(30);
        // An unchanged count shows two things: Stop without arguments reached the child, and it
        // left the living particles alone.
        Assert.Equal(emitted, child.ParticleCount);
        Assert.True(child.IsAliveOrPlaying());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayOnAwakeStartsOnEveryActivation(bool playOnAwake)
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p => p.PlayOnAwake = playOnAwake, activate: false);
        // Still inactive, so even a system set to play on awake hasn't started.
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(true);
        Assert.Equal(playOnAwake, ps.IsPlaying);

        // A pooled effect: deactivated (which clears it), moved, activated again.
        ps.Emit(5);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.Equal(playOnAwake, ps.IsPlaying);
    }

    /// <summary>
    /// The particles are born at the origin with no speed, and the emitter then moves to x = 5.
    /// Local particles move along to 5; world particles stay at 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void MovingTheEmitterCarriesOnlyLocalParticles(ParticleSimulationSpace space, float expectedX)
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p =>
        {
            p.SimulationSpace = space;
            p.ShapeType = ParticleShapeType.Point;
        });
        ps.Emit(3);
        world.Step();

        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Step();

        foreach (var p in ps.Particles)
            Assert.Equal(expectedX, p.WorldPosition.X, 3);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Static, with a world of its own on each call, so the two runs have only the seed in
        // common. The sphere shape and the speed range give the random numbers something to
        // decide.
        static Vector3[] Run()
        {
            var world = new TestWorld(seed: 42);
            var ps = CreateSystem(world, p =>
            {
                p.ShapeType = ParticleShapeType.Sphere;
                p.StartSpeed = new MinMaxValue(1f, 4f);
                p.RateOverTime = 100f;
                p.PlayOnAwake = true;
            });
            world.Step(20);
            var result = new Vector3[ps.ParticleCount];
            for (var i = 0; i < result.Length; i++)
                result[i] = ps.Particles[i].WorldPosition;
            return result;
        }

        // Compares the number of particles and then each position exactly, without a tolerance.
        Assert.Equal(Run(), Run());
    }
}
