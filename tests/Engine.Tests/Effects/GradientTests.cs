/*
 * Checks Gradient by itself, for key order, copying and blending, and then as the colour over
 * lifetime of a particle system. FireGradient supplies the keys for the first part; the system
 * tests emit a single particle and read its colour back.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;
using static Palmstorm.Engine.Tests.Effects.EffectsTestKit;

namespace Palmstorm.Engine.Tests.Effects;

public sealed class GradientTests
{
    private static readonly Color Orange = new(1f, 0.5f, 0f);

    /// <summary>
    /// The colour keys are out of order on purpose. Alpha falls from 1 to 0 over the whole range,
    /// so it is 1 - t.
    /// </summary>
    private static Gradient FireGradient() => new(
        [new(Color.Red, 0.5f), new(Color.Yellow, 0f), new(Color.Black, 1f)],
        [new(0f, 1f), new(1f, 0f)]);

    [Fact]
    public void KeysComeBackSortedAndASetReplacesThem()
    {
        var g = FireGradient();

        Assert.Equal([0f, 0.5f, 1f], g.ColorKeys.Select(k => k.Time));
        Assert.Equal([Color.Yellow, Color.Red, Color.Black], g.ColorKeys.Select(k => k.Color));

        var keys = g.ColorKeys.ToArray();
        keys[1].Color = Orange;
        // Replaces the colour keys only; the alpha keys stay, which is why the result at 0.5 has
        // alpha 0.5.
        g.ColorKeys = keys;
        keys[1].Color = Color.Blue; // the gradient took a copy

        Assert.Equal(Orange, g.ColorKeys[1].Color);
        Assert.Equal(Orange.WithAlpha(0.5f), g.Evaluate(0.5f));
    }

    /// <summary>
    /// At 0.25 the colour is halfway from yellow (time 0) to red (time 0.5), so green is 0.92 / 2 =
    /// 0.46. Times outside 0 to 1 give the colour of the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0.92f, 0.016f, 1f)]
    [InlineData(0f, 1f, 0.92f, 0.016f, 1f)]
    [InlineData(0.25f, 1f, 0.46f, 0.008f, 0.75f)]
    [InlineData(0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData(0.75f, 0.5f, 0f, 0f, 0.25f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 0f)]
    public void EvaluateBlendsBetweenNeighbouringKeys(float t, float r, float g, float b, float a)
    {
        var c = FireGradient().Evaluate(t);

        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    /// <summary>
    /// With frames of 0.1 s and a lifetime of 1 s, n frames give an age of n / 10. The rows stop at
    /// 9 because the particle's life ends at 10. The gradient multiplies the start colour: after 5
    /// frames alpha is 0.8 × 0.5 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0.5f)]
    [InlineData(9, 0.9f)]
    public void ColorOverLifetimeFollowsTheParticlesAge(int frames, float t)
    {
        var world = new TestWorld(frameLength: 0.1f);
        var ps = CreateSystem(world, p =>
        {
            p.StartLifetime = 1f;
            p.StartColor = new Color(1f, 1f, 1f, 0.8f);
            p.ColorOverLifetimeEnabled = true;
            p.ColorOverLifetime = new Gradient([new(Color.Red, 0f), new(Color.Blue, 1f)], [new(1f, 0f), new(0f, 1f)]);
        });
        ps.Emit(1);

        world.Step(frames);

        var c = ps.Particles[0].Color;
        Assert.Equal(1f - t, c.R, 3);
        Assert.Equal(t, c.B, 3);
        Assert.Equal(0.8f * (1f - t), c.A, 3);
    }

    [Fact]
    public void SettingTheSystemsGradientCopiesItAndItsOwnGradientCanBeEdited()
    {
        var world = new TestWorld();
        var ps = CreateSystem(world, p => p.ColorOverLifetimeEnabled = true);
        var source = Gradient.FromColors(Color.Green, Color.Green);

        ps.ColorOverLifetime = source;
        source.ColorKeys = [new(Color.Red, 0f)];
        Assert.Equal(Color.Green, ps.ColorOverLifetime.Evaluate(0.5f));

        // The getter hands out the system's own gradient, so this edit takes effect, and a new
        // particle has its colour before any step.
        ps.ColorOverLifetime.ColorKeys = [new(Color.Blue, 0f)];
        ps.Emit(1);
        Assert.Equal(Color.Blue, ps.Particles[0].Color);
    }
}
