namespace Palmstorm.Engine.Input;

/// <summary>A gamepad read once a frame; one that is not there reads as <see cref="GamepadState.Missing"/>.</summary>
public interface IGamepad
{
    GamepadState Read();
}
