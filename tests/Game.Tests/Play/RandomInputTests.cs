/*
 * Checks the random input source in two ways: how much of the keyboard and screen it covers, and
 * whether it can be repeated. The coverage test samples one long run into an InputState, sums up
 * what came out and compares the sums with bounds. The repeat test turns shorter runs into strings
 * through Trace and compares them by seed.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The random input source: the same seed gives the same input, and every key and gesture comes up.</summary>
public class RandomInputTests
{
    private const int Frames = 20000;

    [Fact]
    public void EveryKeyIsPressedAndReleasedAndThePointerTapsHoldsAndDragsAllOverTheScreen()
    {
        var input = new RandomInput(5);
        var state = new InputState { ScreenWidth = 540, ScreenHeight = 960 };
        // Indexed by key number; slot 0 stays unused because the loops start at 1.
        var pressed = new bool[(int)Key.Count];
        var released = new bool[(int)Key.Count];
        int presses = 0, releases = 0, drags = 0, longest = 0, held = 0;
        // The bounds start inverted, so the first sample replaces both.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);

        for (var frame = 0; frame < Frames; frame++)
        {
            input.Sample(state);
            for (var k = 1; k < (int)Key.Count; k++)
            {
                pressed[k] |= state.GetKeyDown((Key)k);
                released[k] |= state.GetKeyUp((Key)k);
            }
            presses += state.PointerPressed ? 1 : 0;
            releases += state.PointerReleased ? 1 : 0;
            // Counts frames in which a held pointer moved, not separate drags.
            drags += state.PointerHeld && state.PointerDelta != Vector2.Zero ? 1 : 0;
            // Length of the current hold, back to 0 on release: three held frames and a free one
            // give 1, 2, 3, 0, and longest keeps 3.
            held = state.PointerHeld ? held + 1 : 0;
            longest = Math.Max(longest, held);
            low = Vector2.Min(low, state.PointerPosition);
            high = Vector2.Max(high, state.PointerPosition);
        }

        for (var k = 1; k < (int)Key.Count; k++)
            Assert.True(pressed[k] && released[k], $"{(Key)k}: pressed {pressed[k]}, released {released[k]}");
        Assert.Equal(Frames, input.Frames);
        // With 20000 frames this allows 200 to 10000 presses.
        Assert.InRange(presses, Frames / 100, Frames / 2);
        // A press still held when the loop ends has no release yet, so releases may lag by one.
        Assert.InRange(releases, presses - 1, presses);
        Assert.True(drags > 0 && longest >= 60, $"drags {drags}, longest hold {longest} frames");
        // The pointer must come within 20 pixels of all four edges of the 540 by 960 screen.
        Assert.True(low.X < 20f && low.Y < 20f && high.X > 520f && high.Y > 940f, $"pointer from {low} to {high}");
    }

    [Fact]
    public void TheSameSeedGivesTheSameInputAndAnotherSeedOther()
    {
        Assert.Equal(Trace(7), Trace(7));
        Assert.NotEqual(Trace(7), Trace(8));
    }

    /// <summary>
    /// Builds one string from 600 frames of pointer state, position, typed text and held keys, so a
    /// difference in any of them makes two traces unequal.
    /// </summary>
    private static string Trace(int seed)
    {
        var input = new RandomInput(seed);
        var state = new InputState();
        var trace = new System.Text.StringBuilder();
        for (var frame = 0; frame < 600; frame++)
        {
            input.Sample(state);
            trace.Append(state.PointerHeld ? 'd' : 'u').Append(state.PointerPosition).Append(state.TypedText);
            for (var k = 1; k < (int)Key.Count; k++)
            {
                if (state.GetKey((Key)k))
                    trace.Append((Key)k);
            }
            trace.Append(';');
        }
        return trace.ToString();
    }
}
