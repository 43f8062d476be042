using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// Chooses the UI font: the explicit file when it is a sound font with every Chinese character the game shows,
/// else the first system candidate that is; a font that lacks some is used only when none has them all. The
/// person who passed a file is told why it was not used.
/// </summary>
public static class FontChoice
{
    public const string NoFont = "No Chinese font found (install fonts-wqy-microhei or pass --font PATH); using the default font, Chinese text will not show";

    public static FontFace? Pick(string? explicitPath, IReadOnlyCollection<int> chinese, IEnumerable<string> systemFonts, Log log)
    {
        FontFace? best = null;
        var bestMissing = int.MaxValue;
        string? rejected = null;
        if (!string.IsNullOrEmpty(explicitPath))
        {
            var face = FontFace.Read(explicitPath, out var problem);
            var missing = face?.Cmap.CountMissing(chinese) ?? 0;
            if (face != null && missing == 0)
                return face;
            if (face != null)
                (best, bestMissing) = (face, missing);
            rejected = face == null ? problem : $"it has no glyphs for {missing} of the {chinese.Count} Chinese characters the game shows";
        }
        var chosen = Search(explicitPath, chinese, systemFonts, log, ref best, ref bestMissing);
        if (rejected != null)
        {
            var outcome = chosen == null ? "no Chinese font was found either, Chinese text will not show (install fonts-wqy-microhei)"
                : chosen.Path == explicitPath ? "no other font has them either, so it is used as it is"
                : $"using '{chosen.Path}' instead";
            log.Alert($"Font file '{explicitPath}' is not used: {rejected}; {outcome}");
        }
        else if (chosen == null)
        {
            log.Alert(NoFont);
        }
        else if (bestMissing > 0)
        {
            log.Warning($"No font has every Chinese character the game shows; '{chosen.Path}' lacks {bestMissing} of {chinese.Count}, they will not show");
        }
        return chosen;
    }

    // The first system font with every character, else the one that lacks the fewest (the explicit file included).
    private static FontFace? Search(string? explicitPath, IReadOnlyCollection<int> chinese, IEnumerable<string> systemFonts, Log log, ref FontFace? best, ref int bestMissing)
    {
        foreach (var path in systemFonts)
        {
            if (path == explicitPath)
                continue;
            var face = FontFace.Read(path, out var problem);
            if (face == null)
            {
                log.Warning($"Font '{path}' is skipped: {problem}");
                continue;
            }
            var missing = face.Cmap.CountMissing(chinese);
            if (missing == 0)
            {
                bestMissing = 0;
                return face;
            }
            if (missing < bestMissing)
                (best, bestMissing) = (face, missing);
        }
        return best;
    }

    /// <summary>The characters a font must have for Chinese text: Han ideographs, CJK punctuation, full-width forms.</summary>
    public static bool IsChinese(int codepoint) => codepoint is
        (>= 0x2E80 and <= 0x2FDF) // radicals
        or (>= 0x3000 and <= 0x303F) // CJK punctuation
        or (>= 0x3400 and <= 0x4DBF) // extension A
        or (>= 0x4E00 and <= 0x9FFF) // unified ideographs
        or (>= 0xF900 and <= 0xFAFF) // compatibility ideographs
        or (>= 0xFF00 and <= 0xFFEF) // full-width forms
        or (>= 0x20000 and <= 0x3FFFF); // supplementary ideographic planes
}
