using System.Globalization;

namespace Palmstorm.Game.Core;

/// <summary>
/// A number's text after a fixed prefix, made again only when the number changes: asked for once when a level
/// starts, it is ready when the level end shows or sends it in the middle of a frame.
/// </summary>
internal sealed class NumberText(string prefix)
{
    private string? text;
    private int number;

    public string For(int value)
    {
        if (text == null || number != value)
        {
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            number = value;
        }
        return text;
    }
}
