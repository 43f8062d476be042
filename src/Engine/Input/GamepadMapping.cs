using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>
/// Turns a gamepad into the pointer and keys the game already reads, beside the mouse: the left stick moves the
/// pointer (kept inside the window), the right trigger holds it down like the left mouse button, the lower face
/// button holds it too (a short press is a click), Start is Enter, Back is Escape, and the shoulder buttons are
/// Q and E (the previous and the next power). Whichever of the mouse and the stick moved last places the pointer.
/// </summary>
public sealed class GamepadMapping
{
    /// <summary>Stick tilt (0 to 1) that is read as the stick at rest: worn sticks never quite centre.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Trigger travel (0 to 1) from which the pointer is held down.</summary>
    public const float TriggerThreshold = 0.5f;

    /// <summary>Screen heights a second the pointer moves at full tilt.</summary>
    public const float PointerSpeed = 1f;

    public const Key PreviousPowerKey = Key.Q;
    public const Key NextPowerKey = Key.E;

    private Vector2 stickPointer;
    private Vector2 lastMouse;
    private bool hasMouse;
    private bool stickAims;
    private GamepadState pad;

    /// <summary>Where the pointer is this frame, in pixels with y up.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Whether the mouse button, the trigger or the face button holds the pointer down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Combines this frame's mouse (position with y up, left button) with the gamepad reading.</summary>
    public void Update(in GamepadState gamepad, Vector2 mouse, bool mouseDown, int width, int height, float deltaTime)
    {
        pad = gamepad;
        if (!hasMouse || mouse != lastMouse)
            stickAims = false;
        hasMouse = true;
        lastMouse = mouse;
        var tilt = gamepad.Connected ? gamepad.LeftStick.Length() : 0f;
        if (tilt > DeadZone)
        {
            if (!stickAims)
                stickPointer = mouse;
            stickAims = true;
            // Rescaled past the dead zone and squared, so a small tilt aims finely and a full one crosses the screen.
            var t = MathF.Min(1f, (tilt - DeadZone) / (1f - DeadZone));
            var velocity = gamepad.LeftStick / tilt * (t * t * PointerSpeed * height);
            stickPointer += velocity * MathF.Max(0f, deltaTime);
        }
        if (stickAims)
            stickPointer = Vector2.Clamp(stickPointer, Vector2.Zero, new Vector2(MathF.Max(0, width), MathF.Max(0, height)));
        Pointer = stickAims ? stickPointer : mouse;
        PointerDown = mouseDown || (gamepad.Connected
            && (gamepad.RightTrigger >= TriggerThreshold || gamepad.Holds(GamepadButtons.FaceDown)));
    }

    /// <summary>Whether the gamepad holds <paramref name="key"/> this frame (Enter, Escape, Q or E).</summary>
    public bool Holds(Key key) => pad.Connected && key switch
    {
        Key.Enter => pad.Holds(GamepadButtons.Start),
        Key.Escape => pad.Holds(GamepadButtons.Back),
        PreviousPowerKey => pad.Holds(GamepadButtons.LeftShoulder),
        NextPowerKey => pad.Holds(GamepadButtons.RightShoulder),
        _ => false,
    };
}
