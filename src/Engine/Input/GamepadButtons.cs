namespace Palmstorm.Engine.Input;

/// <summary>The gamepad buttons the engine reads, by where they sit rather than by what a maker prints on them.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,

    /// <summary>The lower face button: A on one maker's pads, the cross on another's.</summary>
    FaceDown = 1,
    Start = 2,

    /// <summary>Back, Select or Share: the centre button left of Start.</summary>
    Back = 4,
    LeftShoulder = 8,
    RightShoulder = 16,
}
