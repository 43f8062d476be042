using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Ads;

/// <summary>
/// Keeps the pointer and key presses from the game behind a full-screen ad: it reads the frame's input before
/// anyone else, notes a click on the ad's own button, and leaves an empty frame for the readers after it.
/// </summary>
internal sealed class AdInputShield
{
    private bool wasDown;
    private bool pressedOnButton;

    /// <summary>The pointer went down during the ad and is still held: the game must not see its release either.</summary>
    public bool HoldsOn => wasDown;

    /// <summary>Starts a new ad; a finger already on the screen does not count as a press on its button.</summary>
    public void Begin(InputState input)
    {
        wasDown = input.PointerHeld;
        pressedOnButton = false;
    }

    /// <summary>Empties this frame's input; true when a press and its release both fell on <paramref name="button"/>.</summary>
    public bool Swallow(InputState input, RectTransform? button)
    {
        var down = input.PointerHeld;
        var position = input.PointerPosition;
        var clicked = false;
        if (down && !wasDown)
        {
            pressedOnButton = Hits(button, position);
        }
        else if (!down && wasDown)
        {
            clicked = pressedOnButton && Hits(button, position);
            pressedOnButton = false;
        }
        wasDown = down;
        input.OverridePointer(wasHeld: false, isDown: false, position);
        input.BeginSample();
        return clicked;
    }

    private static bool Hits(RectTransform? button, Vector2 position) =>
        button != null && button.GameObject.ActiveInHierarchy && button.ContainsScreenPoint(position);
}
