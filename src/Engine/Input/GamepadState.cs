using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>
/// One reading of a gamepad. The left stick runs from -1 to 1 on each axis with +y up (away from the player),
/// the right trigger from 0 (let go) to 1 (pulled all the way).
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, float RightTrigger, GamepadButtons Buttons)
{
    /// <summary>No gamepad: what a device reads when none is plugged in.</summary>
    public static GamepadState Missing => default;

    public bool Holds(GamepadButtons button) => (Buttons & button) != 0;
}
