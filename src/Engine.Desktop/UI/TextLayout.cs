/*
 * Breaks one text into lines and places its glyphs inside a rectangle, in arrays that are reused
 * from build to build. Build first walks the codepoints, giving each an x from the start of its
 * line and noting where lines begin; it then goes over the lines, shifting them by the alignment
 * and setting y. Callers ask IsCurrent first and run Build when it answers false, since Build
 * stores the very inputs that IsCurrent compares. Only the first Count entries of the arrays hold
 * glyphs, and newlines get none.
 */
using System.Numerics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>Glyph positions of one text for one version, size and font; rebuilt only when one of them changes.</summary>
internal sealed class TextLayout
{
    public int Version = -1;
    public int FontGeneration = -1;
    public Vector2 RectSize;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public int Count;
    public int[] Codepoints = new int[16];

    /// <summary>Top-left of each glyph from the rectangle's top-left, canvas units, y down.</summary>
    public Vector2[] Positions = new Vector2[16];

    /// <summary>
    /// Index of the text's run for each glyph. It is 0 when the text has no runs, so check it
    /// against the run count before use.
    /// </summary>
    public int[] RunOfGlyph = new int[16];

    /// <summary>Where a caret after the last glyph goes: top-left of its line box, like <see cref="Positions"/>.</summary>
    public Vector2 End;
    private float[] widths = new float[16];
    private int[] lineStart = new int[8];

    public bool IsCurrent(Text text, Vector2 size, int fontGeneration) =>
        Version == text.Version && FontGeneration == fontGeneration && RectSize == size && FontSize == text.FontSize
        && Alignment == text.Alignment && Wrap == text.Wrap;

    public void Build(Text text, Vector2 size, FontLibrary fonts)
    {
        Version = text.Version;
        FontGeneration = fonts.Generation;
        RectSize = size;
        FontSize = text.FontSize;
        Alignment = text.Alignment;
        Wrap = text.Wrap;
        var cps = text.Codepoints;
        var n = cps.Length;
        if (Codepoints.Length < n)
        {
            // At least doubling (17 codepoints take 16 to 32) keeps steady typing from
            // reallocating each time. Old contents can go, as the loop below rewrites them.
            var cap = Math.Max(n, Codepoints.Length * 2);
            Codepoints = new int[cap];
            Positions = new Vector2[cap];
            RunOfGlyph = new int[cap];
            widths = new float[cap];
        }
        var run = 0;
        var runEnd = text.RunCount > 0 ? text.GetRun(0).Start + text.GetRun(0).Length : n;
        var fs = text.FontSize;
        var spacing = fonts.Spacing(fs);
        var lineHeight = fs * text.LineSpacing;
        var lines = 0;
        var x = 0f;
        var lastSpace = -1;
        var count = 0;
        AddLine(ref lines, 0);
        for (var i = 0; i < n; i++)
        {
            // Runs count source positions, newlines included, so this tests i and not count.
            // Looping steps over empty runs.
            while (i >= runEnd && run + 1 < text.RunCount)
            {
                run++;
                var r = text.GetRun(run);
                runEnd = r.Start + r.Length;
            }
            var cp = cps[i];
            if (cp == '\n')
            {
                AddLine(ref lines, count);
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (!fonts.Has(cp))
                fonts.ReportMissing(cp);
            var w = fonts.Advance(cp, fs) + spacing;
            // The 0.01 absorbs rounding, a line keeps at least one glyph however narrow the
            // rectangle is, and spaces may hang over the edge.
            if (Wrap && x + w > size.X + 0.01f && count > lineStart[lines - 1] && cp != ' ')
            {
                // With glyphs 10 wide and a width of 45, "ab cd" overflows at d: the second line
                // starts at index 3, c moves to x 0 and d follows at 10.
                if (lastSpace > lineStart[lines - 1] && !IsCjk(cp))
                {
                    // Move the word after the last space down to the new line.
                    AddLine(ref lines, lastSpace + 1);
                    x = 0f;
                    for (var k = lastSpace + 1; k < count; k++)
                    {
                        Positions[k].X = x;
                        x += widths[k];
                    }
                }
                else
                {
                    AddLine(ref lines, count);
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
                lastSpace = count;
            Codepoints[count] = cp;
            RunOfGlyph[count] = run;
            widths[count] = w;
            Positions[count] = new Vector2(x, 0f);
            x += w;
            count++;
        }
        Count = count;

        var align = TextAnchorMath.Fraction(text.Alignment);
        var totalHeight = lines * lineHeight;
        // A height of 100 with 40 of text and a fraction of 0.5 gives 30; text that is too tall
        // gives a negative top and spills evenly.
        var top = (size.Y - totalHeight) * (1f - align.Y);
        for (var l = 0; l < lines; l++)
        {
            var s = lineStart[l];
            var e = l + 1 < lines ? lineStart[l + 1] : count;
            var lineWidth = 0f;
            for (var k = s; k < e; k++)
            {
                // One trailing space and the spacing after the last glyph are left out, so centred
                // and right-aligned lines sit by their visible width.
                if (k == e - 1 && Codepoints[k] == ' ')
                    break;
                lineWidth = Positions[k].X + widths[k] - spacing;
            }
            var left = (size.X - lineWidth) * align.X;
            var y = top + l * lineHeight + (lineHeight - fs) * 0.5f;
            for (var k = s; k < e; k++)
                Positions[k] = new Vector2(left + Positions[k].X, y);
            // The first AddLine guarantees a line, so even an empty text gets a caret position.
            if (l == lines - 1)
                End = new Vector2(e > s ? Positions[e - 1].X + widths[e - 1] : left, y);
        }
    }

    private void AddLine(ref int lines, int start)
    {
        if (lines == lineStart.Length)
            Array.Resize(ref lineStart, lines * 2);
        lineStart[lines++] = start;
    }

    /// <summary>
    /// Before a character in these ranges a line may break without a space.
    /// </summary>
    private static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF;
}
