namespace Palmstorm.Game.Hands.Model;

/// <summary>Which hand: the left one is the right one mirrored across the viewer's middle.</summary>
public enum HandSide
{
    Right,
    Left,
}
