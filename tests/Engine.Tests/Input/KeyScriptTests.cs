/*
 * Checks scripted input, from its text form to the key and pointer edges it produces. Parse turns
 * an item such as "B@60" into a ScriptedPress; a KeyScript then plays such presses over another
 * input source, one Sample per frame. The playing tests record the pressed, held and released
 * flags of six frames and compare the whole sequence.
 */
using Palmstorm.Engine.Input;

namespace Palmstorm.Engine.Tests.Input;

public class KeyScriptTests
{
    /// <summary>
    /// A single frame is a range with equal ends. Letter case and outer spaces don't matter, and
    /// the pointer is stored as Key.None.
    /// </summary>
    [Theory]
    [InlineData("B@60", Key.B, 60, 60)]
    [InlineData("enter@5-9", Key.Enter, 5, 9)]
    [InlineData(" Mouse@100-160 ", Key.None, 100, 160)]
    public void ReadsAKeyOrThePointerOverFrames(string text, Key key, int from, int to)
    {
        var (presses, error) = KeyScript.Parse(text);

        Assert.Null(error);
        Assert.Equal([new ScriptedPress(key, from, to)], presses);
    }

    /// <summary>
    /// In order: no '@', a frame below 1, an unknown key, a range that runs backwards, and None,
    /// which can't be written although it stands for the pointer inside a press.
    /// </summary>
    [Theory]
    [InlineData("B60")]
    [InlineData("B@0")]
    [InlineData("Nope@5")]
    [InlineData("B@9-3")]
    [InlineData("None@5")]
    public void RefusesMalformedItems(string text)
    {
        var (presses, error) = KeyScript.Parse(text);

        Assert.Null(presses);
        Assert.Contains(text, error);
    }

    [Fact]
    public void AHeldRangePressesOnceHoldsAndReleasesOnce()
    {
        var state = new InputState();
        var script = new KeyScript(new ScriptedInput(), [new ScriptedPress(Key.None, 2, 4), new ScriptedPress(Key.T, 3, 3)]);
        var pointer = new List<(bool Pressed, bool Held, bool Released)>();
        var key = new List<bool>();
        for (var frame = 1; frame <= 6; frame++)
        {
            // Must come before each sample, because the pressed and released flags belong to one
            // frame only.
            state.BeginSample();
            script.Sample(state);
            pointer.Add((state.PointerPressed, state.PointerHeld, state.PointerReleased));
            key.Add(state.GetKeyDown(Key.T));
        }

        // Both ends of the range 2-4 are held, so the release falls in frame 5.
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], pointer);
        Assert.Equal([false, false, true, false, false, false], key);
    }

    [Fact]
    public void AHeldKeyOverADeviceThatSaysItIsUpPressesOnceAndReleasesOnce()
    {
        var state = new InputState();
        var script = new KeyScript(new KeyUpDevice(Key.Enter), [new ScriptedPress(Key.Enter, 2, 4)]);
        var edges = new List<(bool Pressed, bool Held, bool Released)>();
        for (var frame = 1; frame <= 6; frame++)
        {
            state.BeginSample();
            script.Sample(state);
            edges.Add((state.GetKeyDown(Key.Enter), state.GetKey(Key.Enter), state.GetKeyUp(Key.Enter)));
        }

        // Frames 3 and 4 must show no edge, although the device sets the key to up in both of
        // them.
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], edges);
    }

    // As a window's keyboard does: every frame it tells the state of the key, up.
    private sealed class KeyUpDevice(Key key) : IInputSource
    {
        public void Sample(InputState state) => state.SetKey(key, false);
    }
}
