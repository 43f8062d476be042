/*
 * Names the four interaction states a selectable widget can show.
 */
namespace Palmstorm.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
