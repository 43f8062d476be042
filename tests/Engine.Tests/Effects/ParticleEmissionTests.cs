/*
 * Checks how many particles a system holds when they come from a rate, from bursts or from direct
 * Emit calls, and when they expire. Except in the expiry test, the kit's lifetime of 100 s
 * outlasts the run, so ParticleCount equals the number emitted so far.
 */
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class ParticleEmissionTests
{
    /// <summary>
    /// A fraction of a particle is dropped: 7 per second for 1.5 s is 10.5 and gives 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 20)]
    [InlineData(30f, 1f, 30)]
    [InlineData(7f, 1.5f, 10)]
    [InlineData(60f, 0.5f, 30)]
    public void RateOverTimeEmitsRateTimesDurationInOneCycle(float rate, float duration, int expected)
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p =>
        {
            p.RateOverTime = rate;
            p.Duration = duration;
            p.Loop = false;
            p.PlayOnAwake = true;
        });

        // Runs a second past the duration, so emission that failed to stop would raise the count.
        world.Host.StepSeconds(duration + 1f);

        Assert.Equal(expected, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        world.AssertNoExceptions();
    }

    [Fact]
    public void BurstsFireAtTheirTimesAndAgainEachLoop()
    {
        var world = new TestWorld(frameLength: 0.05f);
        var ps = CreateSystem(world, p =>
        {
            p.Duration = 2f;
            p.Loop = true;
            // Listed latest first, so the result can't depend on the order of the list. Neither
            // time falls on a frame boundary, which keeps rounding from shifting the frame.
            p.Bursts = [new ParticleBurst(1.02f, 7), new ParticleBurst(0.52f, 5)];
            p.PlayOnAwake = true;
        });

        var counts = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            world.Step();
            counts.Add(ps.ParticleCount);
        }

        // Frame k (counts[k - 1]) ends at k × 0.05 s: 0.52 s falls in frame 11, 1.02 s in frame 21,
        // the next cycle's 0.52 s in frame 51 and its 1.02 s in frame 61.
        Assert.Equal(0, counts[9]);
        // The count goes 5, then 5 + 7 = 12, then 12 + 5 = 17 in the second cycle.
        Assert.Equal(5, counts[10]);
        Assert.Equal(5, counts[19]);
        Assert.Equal(12, counts[20]);
        Assert.Equal(12, counts[49]);
        Assert.Equal(17, counts[50]);
        Assert.Equal(17, counts[59]);
    }

    [Fact]
    public void ParticlesExpireAfterTheirLifetimeAndTheSystemStopsBeingAlive()
    {
        var world = new TestWorld(frameLength: 0.05f);
        var ps = CreateSystem(world, p => p.StartLifetime = 1f);

        ps.Emit(10);
        world.Host.StepSeconds(0.9f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAliveOrPlaying());

        // The two steps stop at 0.9 s and 1.1 s, two frames either side of the 1 s lifetime.
        world.Host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // The system was never played, so its particles alone kept it alive.
        Assert.False(ps.IsAliveOrPlaying());
    }

    [Fact]
    public void EmissionNeverExceedsMaxParticles()
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p => p.MaxParticles = 50);

        ps.Emit(80);
        world.Step();

        // The 30 particles over the limit are discarded without an error, and the step doesn't
        // bring them in later.
        Assert.Equal(50, ps.ParticleCount);
    }
}
