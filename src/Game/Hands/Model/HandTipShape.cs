namespace Palmstorm.Game.Hands.Model;

/// <summary>What a skin wears on its fingertips.</summary>
public enum HandTipShape
{
    None,

    /// <summary>A flat painted nail.</summary>
    Nail,

    /// <summary>A pointed claw.</summary>
    Claw,

    /// <summary>A round sticky pad.</summary>
    Pad,
}
