/*
 * Drives simulated pointer input through the engine and checks what InputManager publishes in its
 * static tapPhase and MoveVector. Setup builds a world with a Reader component and an
 * InputManager, and each Step then adds one entry to the reader's list, so a test can compare a
 * whole gesture frame by frame. Pointer calls must come before the Step that is to see them. The
 * direction and phase conversions are also tested directly, without a world.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class InputManagerTests
{
    /// <summary>A gameplay reader at the default order: it must see this frame's values, not the last frame's.</summary>
    private sealed class Reader : Component
    {
        public readonly List<(TapPhase Phase, Vector2 Move)> Seen = [];

        protected override void Update() => Seen.Add((InputManager.tapPhase, InputManager.MoveVector));
    }

    private static (TestWorld World, Reader Reader) Setup(bool invertVertical)
    {
        var w = new TestWorld();
        // The reader is added first so that only the execution order can put the input manager ahead of it.
        var reader = w.Add<Reader>("Reader");
        w.Add<InputManager>("Input").invertVertical = invertVertical;
        w.Step();
        // Drops the entry from the set-up frame, so that Seen[0] belongs to the first Step of the
        // test itself.
        reader.Seen.Clear();
        return (w, reader);
    }

    [Fact]
    public void AGestureGivesPhasesAndDirectionsOnlyInTheSameFrame()
    {
        var (w, reader) = Setup(invertVertical: false);

        // Each Step gives one expected entry. Moves of 1 and of 300 pixels both give (1, 0), since
        // only the direction is kept; a frame with no move is STATIONARY, and ENDED lasts one
        // frame before NONE.
        w.Input.PointerDown(new Vector2(100, 100));
        w.Step();
        w.Input.PointerMove(new Vector2(101, 100));
        w.Step();
        w.Input.PointerMove(new Vector2(401, 100));
        w.Step();
        w.Step();
        w.Input.PointerMove(new Vector2(401, 160));
        w.Step();
        w.Input.PointerUp();
        w.Step();
        w.Step();

        Assert.Equal(
            [
                (TapPhase.BEGAN, Vector2.Zero),
                (TapPhase.MOVED, new Vector2(1, 0)),
                (TapPhase.MOVED, new Vector2(1, 0)),
                (TapPhase.STATIONARY, Vector2.Zero),
                (TapPhase.MOVED, new Vector2(0, 1)),
                (TapPhase.ENDED, Vector2.Zero),
                (TapPhase.NONE, Vector2.Zero),
            ],
            reader.Seen);
    }

    [Fact]
    public void InvertedVerticalTurnsAnUpwardMoveDown()
    {
        var (w, reader) = Setup(invertVertical: true);

        w.Input.PointerDown(new Vector2(100, 100));
        w.Step();
        w.Input.PointerMove(new Vector2(100, 130));
        w.Step();
        w.Input.PointerMove(new Vector2(130, 130));
        w.Step();

        // Entry 0 is the press. Entry 1 is the move 30 up, which comes out as (0, -1); entry 2 is
        // the move sideways, which inversion leaves alone.
        Assert.Equal(new Vector2(0, -1), reader.Seen[1].Move);
        Assert.Equal(new Vector2(1, 0), reader.Seen[2].Move);
    }

    /// <summary>
    /// The vector (3, -4) has length 5, so it becomes (0.6, -0.8), or (0.6, 0.8) when inverted. A
    /// length of 0.5 is still stretched to 1, while 1e-7 is too short to have a direction and gives
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f)]
    [InlineData(1e-7f, 0f, false, 0f, 0f)]
    [InlineData(3f, -4f, false, 0.6f, -0.8f)]
    [InlineData(3f, -4f, true, 0.6f, 0.8f)]
    [InlineData(0f, 0.5f, true, 0f, -1f)]
    public void TheMoveIsADirectionOrZeroWhenTooShort(float dx, float dy, bool invert, float x, float y)
    {
        var v = InputManager.DirectionOf(new Vector2(dx, dy), invert);

        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Theory]
    [InlineData(TouchPhase.Began, TapPhase.BEGAN)]
    [InlineData(TouchPhase.Moved, TapPhase.MOVED)]
    [InlineData(TouchPhase.Stationary, TapPhase.STATIONARY)]
    [InlineData(TouchPhase.Ended, TapPhase.ENDED)]
    [InlineData(TouchPhase.Canceled, TapPhase.CANCELED)]
    public void TouchPhasesMapOneToOne(TouchPhase touch, TapPhase tap) => Assert.Equal(tap, InputManager.ToTapPhase(touch));

    [Fact]
    public void IsTappedAsksTheEngineAndTheTextNamesPhaseAndDirection()
    {
        var (w, _) = Setup(invertVertical: false);
        var manager = w.Runtime.FindObjectOfType<InputManager>()!;

        w.Input.PointerDown(new Vector2(10, 10));
        w.Step();
        w.Input.PointerMove(new Vector2(10, 20));
        w.Step();
        var tapped = InputManager.IsTapped();
        // Overwrites the static phase while the pointer is still down. IsTapped stays true, so it
        // does not depend on tapPhase, while ToString shows the new NONE beside the direction left
        // by the last move.
        InputManager.tapPhase = TapPhase.NONE;

        Assert.True(tapped);
        Assert.True(InputManager.IsTapped());
        Assert.Equal("Phase: NONE, Current position - (0.00, 0.00), Direction - (0.00, 1.00)", manager.ToString());
    }
}
