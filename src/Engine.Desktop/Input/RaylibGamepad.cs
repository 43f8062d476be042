using System.Numerics;
using Palmstorm.Engine.Input;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Input;

/// <summary>The first gamepad Raylib knows of (of the four it tracks); none plugged in reads as missing.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Slots = 4;

    public GamepadState Read()
    {
        for (var i = 0; i < Slots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
                return Read(i);
        }
        return GamepadState.Missing;
    }

    private static GamepadState Read(int pad)
    {
        // Raylib's sticks count y downwards and its triggers run from -1 (let go) to 1.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var trigger = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        // Some pads report the trigger only as a button.
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2))
            trigger = 1f;
        var buttons = GamepadButtons.None;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown))
            buttons |= GamepadButtons.FaceDown;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight))
            buttons |= GamepadButtons.Start;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft))
            buttons |= GamepadButtons.Back;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1))
            buttons |= GamepadButtons.LeftShoulder;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1))
            buttons |= GamepadButtons.RightShoulder;
        return new GamepadState(true, stick, Math.Clamp(trigger, 0f, 1f), buttons);
    }
}
