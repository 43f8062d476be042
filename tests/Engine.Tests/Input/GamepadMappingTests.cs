/*
 * Checks how gamepad and mouse are merged into one pointer, one pointer button and a set of held
 * keys. A test feeds frames to Update and then reads Pointer, PointerDown and Holds. The mapping
 * remembers the pointer and the mouse between frames, so the outcome depends on the sequence of
 * calls and each test starts with a new mapping.
 */
using System.Numerics;
using Palmstorm.Engine.Input;

namespace Palmstorm.Engine.Tests.Input;

public class GamepadMappingTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The centre of the window, which leaves 270 to either side and 480 up or down.
    /// </summary>
    private static readonly Vector2 Mouse = new(270f, 480f);

    /// <summary>
    /// A connected pad; what a test doesn't name stays at rest.
    /// </summary>
    private static GamepadState Pad(float x = 0f, float y = 0f, float trigger = 0f, GamepadButtons buttons = GamepadButtons.None) =>
        new(true, new Vector2(x, y), trigger, buttons);

    // Frames of 0.1 s with the mouse left where it is.
    private static GamepadMapping Run(GamepadState pad, int frames)
    {
        var mapping = new GamepadMapping();
        for (var i = 0; i < frames; i++)
            mapping.Update(pad, Mouse, false, Width, Height, 0.1f);
        return mapping;
    }

    /// <summary>
    /// Full tilt for two frames of 0.1 s adds 960 * 0.2 = 192. A tilt of 0.6 for five frames adds
    /// 960 * 0.25 * 0.5 = 120, giving 480 + 120 = 600. Fifty frames at full tilt would travel 4800,
    /// so those rows end at the edge.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 5, 270f, 480f)] // inside the dead zone: the pointer stays on the mouse
    [InlineData(1f, 0f, 2, 270f + 960f * 0.2f, 480f)] // full tilt: a screen height a second
    [InlineData(0f, 0.6f, 5, 270f, 480f + 960f * 0.25f * 0.5f)] // half-way past the dead zone: a quarter of the speed, up
    [InlineData(-1f, 0f, 50, 0f, 480f)] // held against the left edge: it stops there
    [InlineData(0f, 1f, 50, 270f, 960f)] // and at the top
    public void TheLeftStickMovesThePointerInsideTheWindow(float x, float y, int frames, float expectedX, float expectedY)
    {
        var mapping = Run(Pad(x, y), frames);

        // Two decimals leave room for the float error of adding up many small moves.
        Assert.Equal(expectedX, mapping.Pointer.X, 2);
        Assert.Equal(expectedY, mapping.Pointer.Y, 2);
    }

    [Fact]
    public void TheMouseTakesThePointerBackWhenItMovesAndTheStickFromWhereItIs()
    {
        var mapping = Run(Pad(1f), 2);
        Assert.Equal(270f + 192f, mapping.Pointer.X, 2);

        // The stick is at rest and the mouse has moved, so the pointer jumps to the mouse exactly.
        mapping.Update(Pad(), new Vector2(100f, 100f), false, Width, Height, 0.1f);
        Assert.Equal(new Vector2(100f, 100f), mapping.Pointer);

        // The mouse is where it was a frame ago, so the stick leads again and adds 960 * 0.1 = 96
        // to the mouse's position, not to the earlier 462.
        mapping.Update(Pad(1f), new Vector2(100f, 100f), false, Width, Height, 0.1f);
        Assert.Equal(100f + 96f, mapping.Pointer.X, 2);
    }

    /// <summary>
    /// The trigger counts as pressed from 0.5 on, that value included. Start and Back hold keys but
    /// not the pointer.
    /// </summary>
    [Theory]
    [InlineData(0f, GamepadButtons.None, false, false)]
    [InlineData(0.4f, GamepadButtons.None, false, false)]
    [InlineData(0.5f, GamepadButtons.None, false, true)]
    [InlineData(1f, GamepadButtons.None, false, true)]
    [InlineData(0f, GamepadButtons.FaceDown, false, true)]
    [InlineData(0f, GamepadButtons.Start | GamepadButtons.Back, false, false)]
    [InlineData(0f, GamepadButtons.None, true, true)]
    public void TheTriggerTheFaceButtonOrTheMouseHoldThePointer(float trigger, GamepadButtons buttons, bool mouseDown, bool expected)
    {
        var mapping = new GamepadMapping();

        mapping.Update(Pad(trigger: trigger, buttons: buttons), Mouse, mouseDown, Width, Height, 0.016f);

        Assert.Equal(expected, mapping.PointerDown);
    }

    /// <summary>
    /// FaceDown is paired with Key.None, which the loop below doesn't visit, so for that row every
    /// key must be up.
    /// </summary>
    [Theory]
    [InlineData(GamepadButtons.Start, Key.Enter)]
    [InlineData(GamepadButtons.Back, Key.Escape)]
    [InlineData(GamepadButtons.LeftShoulder, Key.Q)]
    [InlineData(GamepadButtons.RightShoulder, Key.E)]
    [InlineData(GamepadButtons.FaceDown, Key.None)]
    public void ButtonsHoldTheirKeysAndNoOthers(GamepadButtons button, Key expected)
    {
        var mapping = new GamepadMapping();

        mapping.Update(Pad(buttons: button), Mouse, false, Width, Height, 0.016f);

        for (var k = Key.None + 1; k < Key.Count; k++)
            Assert.Equal(k == expected, mapping.Holds(k));
    }

    [Fact]
    public void AMissingGamepadChangesNothing()
    {
        var mapping = new GamepadMapping();
        // Stick, trigger and buttons are all set, so only the false connected flag can account for
        // nothing happening.
        var unplugged = new GamepadState(false, new Vector2(1f, 1f), 1f, GamepadButtons.Start | GamepadButtons.FaceDown);

        for (var i = 0; i < 10; i++)
            mapping.Update(unplugged, Mouse, false, Width, Height, 0.1f);

        Assert.Equal(Mouse, mapping.Pointer);
        Assert.False(mapping.PointerDown);
        Assert.False(mapping.Holds(Key.Enter));
    }

    [Fact]
    public void MappingAFrameAllocatesNothing()
    {
        var mapping = new GamepadMapping();
        var pad = Pad(0.7f, -0.3f, 1f, GamepadButtons.RightShoulder);
        // These calls come before the first reading, so one-time costs of running the code aren't
        // counted.
        for (var i = 0; i < 100; i++)
            mapping.Update(pad, Mouse, false, Width, Height, 0.016f);

        // Counts this thread only; allocations by tests on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var held = false;
        for (var i = 0; i < 1000; i++)
        {
            // The mouse shifts by one unit from call to call and its button is down every third
            // call, so changing mouse input is measured too.
            mapping.Update(pad, Mouse + new Vector2(i % 2, 0f), i % 3 == 0, Width, Height, 0.016f);
            held |= mapping.Holds(Key.E);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured calls did map the shoulder button to its key.
        Assert.True(held);
        Assert.Equal(0, allocated);
    }
}
