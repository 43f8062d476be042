using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>
/// Pointer, touches and keys as read at the start of the frame. Screen coordinates are pixels with
/// y = 0 at the bottom edge and +y up; devices that count from the top convert in <see cref="SetPointer"/>'s caller.
/// On desktop the left mouse button is the first touch.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly Touch[] touches = new Touch[1];
    private bool pointerWasHeld;
    private Vector2 lastPointer;

    public int ScreenWidth { get; set; } = 1080 / 2;

    public int ScreenHeight { get; set; } = 1920 / 2;

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Pointer position in pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>Text typed this frame (letters, digits), for text inputs.</summary>
    public string TypedText { get; set; } = string.Empty;

    public float ScrollDelta { get; set; }

    /// <summary>When false, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; }

    public Touch GetTouch(int index) => index < TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>Starts a sample: clears the edge flags of keys.</summary>
    public void BeginSample()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        TypedText = string.Empty;
        ScrollDelta = 0f;
    }

    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if (isDown && !held[i])
            pressed[i] = true;
        else if (!isDown && held[i])
            released[i] = true;
        held[i] = isDown;
    }

    /// <summary>Replaces this frame's state of a key with a scripted one whose last frame was <paramref name="wasHeld"/>,
    /// whatever a device said of it this frame.</summary>
    public void OverrideKey(Key key, bool wasHeld, bool isDown)
    {
        var i = (int)key;
        pressed[i] = isDown && !wasHeld;
        released[i] = !isDown && wasHeld;
        held[i] = isDown;
    }

    /// <summary>Replaces this frame's pointer with a scripted one whose last frame was <paramref name="wasHeld"/>.</summary>
    public void OverridePointer(bool wasHeld, bool isDown, Vector2 position)
    {
        pointerWasHeld = wasHeld;
        SetPointer(isDown, position);
    }

    /// <summary>Sets the pointer for this frame and derives the edges, the delta and the first touch.</summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        PointerPressed = isDown && !pointerWasHeld;
        PointerReleased = !isDown && pointerWasHeld;
        PointerHeld = isDown;
        PointerDelta = PointerPressed ? Vector2.Zero : position - lastPointer;
        PointerPosition = position;
        lastPointer = position;
        SetTouch();
        pointerWasHeld = isDown;
    }

    private void SetTouch()
    {
        if (PointerHeld || PointerReleased)
        {
            var phase = PointerPressed ? TouchPhase.Began
                : PointerReleased ? TouchPhase.Ended
                : PointerDelta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches[0] = new Touch(0, PointerPosition, PointerDelta, phase);
            TouchCount = 1;
        }
        else
        {
            TouchCount = 0;
        }
    }

    /// <summary>This frame's input as a replay keeps it, with the frame's real length.</summary>
    public InputFrame Capture(float frameLength)
    {
        ulong h = 0, p = 0, r = 0;
        for (var i = 1; i < (int)Key.Count; i++)
        {
            var bit = 1UL << i;
            if (held[i])
                h |= bit;
            if (pressed[i])
                p |= bit;
            if (released[i])
                r |= bit;
        }
        return new InputFrame(frameLength, ScreenWidth, ScreenHeight, PointerHeld, PointerPressed, PointerReleased,
            PointerPosition, PointerDelta, h, p, r, TypedText, ScrollDelta);
    }

    /// <summary>Sets this frame to a captured one, edges and all, as if its devices had been sampled again.</summary>
    public void Apply(in InputFrame frame)
    {
        ScreenWidth = frame.Width;
        ScreenHeight = frame.Height;
        for (var i = 1; i < (int)Key.Count; i++)
        {
            var bit = 1UL << i;
            held[i] = (frame.KeysHeld & bit) != 0;
            pressed[i] = (frame.KeysPressed & bit) != 0;
            released[i] = (frame.KeysReleased & bit) != 0;
        }
        PointerHeld = frame.PointerHeld;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        PointerPosition = frame.Pointer;
        PointerDelta = frame.PointerDelta;
        lastPointer = frame.Pointer;
        pointerWasHeld = frame.PointerHeld;
        SetTouch();
        TypedText = frame.Typed;
        ScrollDelta = frame.Scroll;
    }

    /// <summary>Forgets everything held (scene switches, focus loss).</summary>
    public void Reset()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        pointerWasHeld = false;
        PointerHeld = PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        TouchCount = 0;
    }
}
