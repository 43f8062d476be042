/*
 * Converts marked-up text into a codepoint array and a list of style runs that index into it.
 * Parse walks the text once: TryTag recognises a tag at a '<', Flush closes the current run before
 * the style changes, and other characters are stored as codepoints. Open colours sit on a small
 * stack while bold is a counter, so the two kinds of tag may overlap without proper nesting. Strip
 * reuses Parse and discards the runs.
 */
using System.Text;
using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Splits text with &lt;color=name|#hex&gt;…&lt;/color&gt; and &lt;b&gt;…&lt;/b&gt; tags into codepoints and runs.
/// Other tags (&lt;i&gt;, &lt;size=…&gt;) are dropped; anything that is not a well-formed tag stays as text.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Limit on nested colours, which need a stack slot each; bold has no such limit.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>Fills codepoints and runs; returns the number of codepoints. Without rich text every character is literal.</summary>
    public static int Parse(string text, bool richText, ref int[] codepoints, List<TextRun> runs)
    {
        runs.Clear();
        // A codepoint uses at least one char, so text.Length slots are enough and no growth is
        // needed in the loop. A larger buffer is kept, so entries past the returned count are
        // stale.
        if (codepoints.Length < text.Length)
            codepoints = new int[Math.Max(text.Length, 16)];
        Span<Color> colors = stackalloc Color[MaxDepth];
        var colorDepth = 0;
        var boldDepth = 0;
        var count = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            // When TryTag fails, the '<' is stored as an ordinary character and scanning goes on
            // with the next one.
            if (richText && text[i] == '<' && TryTag(text, i, out var tagEnd, out var kind, out var value))
            {
                var changesStyle = kind is TagKind.Color or TagKind.ColorEnd or TagKind.Bold or TagKind.BoldEnd;
                // Must come before the switch, so that the finished run gets the old style.
                // "a<b>bc</b>" gives a plain run at 0 of length 1 and a bold run at 1 of length 2.
                // Ignored tags do not split a run.
                if (changesStyle)
                    Flush(runs, ref runStart, count, colors, colorDepth, boldDepth);
                switch (kind)
                {
                    // The guards on the cases keep the stack index in range; a closing tag with
                    // nothing open has no effect but is still removed from the text.
                    case TagKind.Color when colorDepth < MaxDepth:
                        colors[colorDepth++] = value;
                        break;
                    case TagKind.ColorEnd when colorDepth > 0:
                        colorDepth--;
                        break;
                    case TagKind.Bold:
                        boldDepth++;
                        break;
                    case TagKind.BoldEnd when boldDepth > 0:
                        boldDepth--;
                        break;
                }
                i = tagEnd;
                continue;
            }
            int cp;
            // A valid surrogate pair becomes one codepoint, so run positions count codepoints, not
            // chars.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            codepoints[count++] = cp;
        }
        // Closes the run after the last style change; tags left open simply last to the end.
        Flush(runs, ref runStart, count, colors, colorDepth, boldDepth);
        return count;
    }

    /// <summary>A colour by its rich-text name (red, green, …) or "#RRGGBB[AA]".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
            return Color.TryParseHex(s.ToString(), out color);
        uint rgb;
        switch (s.ToString().ToLowerInvariant())
        {
            case "aqua": case "cyan": rgb = 0x00FFFF; break;
            case "black": rgb = 0x000000; break;
            case "blue": rgb = 0x0000FF; break;
            case "brown": rgb = 0xA52A2A; break;
            case "darkblue": rgb = 0x0000A0; break;
            case "fuchsia": case "magenta": rgb = 0xFF00FF; break;
            case "green": rgb = 0x008000; break;
            case "grey": case "gray": rgb = 0x808080; break;
            case "lightblue": rgb = 0xADD8E6; break;
            case "lime": rgb = 0x00FF00; break;
            case "maroon": rgb = 0x800000; break;
            case "navy": rgb = 0x000080; break;
            case "olive": rgb = 0x808000; break;
            case "orange": rgb = 0xFFA500; break;
            case "purple": rgb = 0x800080; break;
            case "red": rgb = 0xFF0000; break;
            case "silver": rgb = 0xC0C0C0; break;
            case "teal": rgb = 0x008080; break;
            case "white": rgb = 0xFFFFFF; break;
            case "yellow": rgb = 0xFFFF00; break;
            default: return false;
        }
        // Splits the number into bytes: 0xFFA500 gives 255, 165 and 0.
        color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>The text without its tags (for measuring and tests).</summary>
    public static string Strip(string text)
    {
        // Parse replaces this empty array through the ref parameter when the text is not empty.
        var cps = Array.Empty<int>();
        var n = Parse(text, true, ref cps, []);
        var sb = new StringBuilder(n);
        for (var i = 0; i < n; i++)
        {
            // A lone surrogate stays the character it was; ConvertFromUtf32 would throw on it.
            if (cps[i] <= char.MaxValue)
                sb.Append((char)cps[i]);
            else
                sb.Append(char.ConvertFromUtf32(cps[i]));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Adds a run for the codepoints since runStart, with the innermost colour. An empty stretch
    /// adds none, so "&lt;b&gt;&lt;color=red&gt;" leaves no zero-length run. Without an open colour
    /// the run holds white and a false flag, which tells it apart from text explicitly coloured
    /// white.
    /// </summary>
    private static void Flush(List<TextRun> runs, ref int runStart, int count, Span<Color> colors, int colorDepth, int boldDepth)
    {
        if (count > runStart)
        {
            var has = colorDepth > 0;
            runs.Add(new TextRun(runStart, count - runStart, has ? colors[colorDepth - 1] : Color.White, has, boldDepth > 0));
        }
        runStart = count;
    }

    private enum TagKind
    {
        Color,
        ColorEnd,
        Bold,
        BoldEnd,
        Ignored,
    }

    /// <summary>
    /// On success end is the index just after '&gt;'. On failure it may have moved already, so the
    /// caller must use the out values only when the result is true.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out TagKind kind, out Color value)
    {
        end = start;
        kind = TagKind.Ignored;
        value = Color.White;
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        // The text between the brackets, compared without trimming: "< b >" is not a tag.
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Accepts the value with or without double quotes.
            var v = body[6..].Trim('"');
            // An unknown colour makes the opening tag literal text.
            if (!TryParseColor(v, out value))
                return false;
            kind = TagKind.Color;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ColorEnd;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.BoldEnd;
            return true;
        }
        // Succeeds with the kind still Ignored from above, so Parse skips the tag and leaves the
        // style alone.
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || body.Equals("/size", StringComparison.OrdinalIgnoreCase) || body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return true;
        return false;
    }
}
