namespace Palmstorm.Engine.Desktop.UI;

/// <summary>One entry of a font's table directory: a four-letter tag and where its bytes lie in the file.</summary>
public readonly record struct FontTable(uint Tag, long Offset, long Length)
{
    public string Name => string.Create(4, Tag, static (span, tag) =>
    {
        for (var i = 0; i < 4; i++)
        {
            var c = (char)((tag >> (24 - (8 * i))) & 0xFF);
            span[i] = c is >= ' ' and <= '~' ? c : '?';
        }
    });
}
