using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>
/// Everything the game reads of one frame's input, and the frame's real length: what a replay keeps so the same
/// frames can be fed again. Keys are bit masks indexed by <see cref="Key"/>.
/// </summary>
public readonly record struct InputFrame(
    float FrameLength,
    int Width,
    int Height,
    bool PointerHeld,
    bool PointerPressed,
    bool PointerReleased,
    Vector2 Pointer,
    Vector2 PointerDelta,
    ulong KeysHeld,
    ulong KeysPressed,
    ulong KeysReleased,
    string Typed,
    float Scroll)
{
    /// <summary>Before the first frame: nothing held, nothing typed.</summary>
    public static InputFrame Start => new(0f, 0, 0, false, false, false, Vector2.Zero, Vector2.Zero, 0, 0, 0, string.Empty, 0f);

    public static ulong Bit(Key key) => 1UL << (int)key;

    /// <summary>The frame after this one when nothing changes: the same length, size, pointer and held keys, no edges.</summary>
    public InputFrame Unchanged() => this with
    {
        PointerPressed = false,
        PointerReleased = false,
        PointerDelta = Vector2.Zero,
        KeysPressed = 0,
        KeysReleased = 0,
        Typed = string.Empty,
        Scroll = 0f,
    };
}
