/*
 * Names two directions, Horizontal being zero and so the default value.
 */
namespace Palmstorm.Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}
