/*
 * Checks the character lookup of FontCmap, for format 4 and format 12 maps built by TestFonts and
 * for fonts installed on the machine. The generated fonts pass through Read, which insists that
 * FontFileCheck accepts them before any lookup is tested. Glyph 0 is the answer for a character
 * the font lacks.
 */
using Palmstorm.Desktop.Tests.Support;
using Palmstorm.Engine.Desktop.UI;

namespace Palmstorm.Desktop.Tests.Fonts;

public sealed class FontCmapTests
{
    [Theory]
    [InlineData('A', 1)] // by delta
    [InlineData('B', 0)] // between segments
    [InlineData(0x4E2D, 2)] // through the glyph array
    [InlineData(0x4E2E, 0)] // a hole inside a segment
    [InlineData(0x4E2F, 4)]
    [InlineData(0x6587, 3)]
    [InlineData(0xFFFF, 0)] // the closing segment maps to the missing glyph
    [InlineData(0x20000, 0)] // beyond the basic plane
    public void Format4MapsByDeltaAndByGlyphArray(int codepoint, int glyph)
    {
        var cmap = Read(TestFonts.Chinese());

        Assert.Equal(4, cmap.Format);
        Assert.Equal(glyph, cmap.GlyphIndex(codepoint));
    }

    [Theory]
    [InlineData('A', 0)]
    [InlineData(0x4E2D, 7)]
    [InlineData(0x4E2F, 9)]
    [InlineData(0x4E30, 0)]
    [InlineData(0x20000, 20)]
    [InlineData(0x20001, 21)]
    public void Format12IsPreferredAndReachesEveryPlane(int codepoint, int glyph)
    {
        // The format 4 map says otherwise about 中; the full-repertoire map wins.
        var font = TestFonts.Font(TestFonts.Cmap(
            (3, 1, TestFonts.Format4(new Segment(0x4E2D, 0x4E2D, 1))),
            (3, 10, TestFonts.Format12((0x4E2D, 0x4E2F, 7), (0x20000, 0x20001, 20)))));
        var cmap = Read(font);

        Assert.Equal(12, cmap.Format);
        Assert.Equal(glyph, cmap.GlyphIndex(codepoint));
    }

    [Fact]
    public void MissingCharactersAreCounted()
    {
        var cmap = Read(TestFonts.Chinese());

        Assert.Equal(0, cmap.CountMissing(['A', 0x4E2D, 0x6587]));
        // 0x4E2E is the hole inside a segment and 0x4E00 is not mapped; the other two are present,
        // so the count is 2.
        Assert.Equal(2, cmap.CountMissing(['A', 0x4E2E, 0x4E00, 0x6587]));
    }

    [NeedsFact(Needs.LatinFont | Needs.ChineseFont)]
    public void RealFontsAnswerForTheirOwnScript()
    {
        var latin = FontFace.Read(SystemFonts.Latin()!, out var latinProblem);
        var chinese = FontFace.Read(SystemFonts.AnyChinese()!, out var chineseProblem);

        Assert.True(latin != null, latinProblem);
        Assert.True(chinese != null, chineseProblem);
        foreach (var c in "开始关卡解锁")
        {
            // The Latin font must lack each of these characters, or it could not serve as the font
            // without Chinese in other tests.
            Assert.False(latin.Cmap.Has(c), $"{latin.Path} has {c}");
            Assert.True(chinese.Cmap.Has(c), $"{chinese.Path} lacks {c}");
        }
        Assert.True(latin.Cmap.Has('A'));
        Assert.True(chinese.Cmap.Has('A'));
    }

    /// <summary>
    /// A null result from Inspect means no problem was found, and only then is the map used.
    /// </summary>
    private static FontCmap Read(byte[] font)
    {
        Assert.Null(FontFileCheck.Inspect(font, 0, out var cmap));
        return cmap!;
    }
}
