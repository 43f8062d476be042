/*
 * Checks how Text turns markup into plain codepoints and a list of styled runs. Setting Content or
 * RichText changes what Codepoints, RunCount and GetRun return, and the tests describe each run as
 * a short string to compare the whole result at once.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Runs read as text|colour, with "-" for no colour and "b" for bold, joined by ";". A closing
    /// tag returns to the enclosing colour, so d is #FF0000's outer #FF000080 again. An unknown
    /// colour leaves its opening tag as text, while the closing tag still disappears.
    /// </summary>
    [Theory]
    [InlineData("<color=green>Current</color> config", "Current config", "Current|#008000; config|-")]
    [InlineData("a<color=#FF000080>b<color=red>c</color>d</color>e", "abcde", "a|-;b|#FF000080;c|#FF0000;d|#FF000080;e|-")]
    [InlineData("<b>关卡</b>3级", "关卡3级", "关卡|-b;3级|-")]
    [InlineData("x < y <color=nope>z</color>", "x < y <color=nope>z", "x < y <color=nope>z|-")]
    [InlineData("<i>Get</i>  {0}", "Get  {0}", "Get  {0}|-")]
    public void TagsBecomeRunsAndUnknownTagsStayText(string source, string plain, string runs)
    {
        var text = new Text { Content = source };
        Assert.Equal(plain, string.Concat(EnumerateChars(text.Codepoints.ToArray())));
        var described = new List<string>();
        for (var i = 0; i < text.RunCount; i++)
        {
            var r = text.GetRun(i);
            // Start and Length index codepoints, not the characters of the source string.
            var body = string.Concat(EnumerateChars(text.Codepoints.Slice(r.Start, r.Length).ToArray()));
            described.Add($"{body}|{(r.HasColor ? r.Color.ToHex() : "-")}{(r.Bold ? "b" : "")}");
        }
        Assert.Equal(runs, string.Join(';', described));
    }

    [Fact]
    public void ContentIsParsedOncePerChangeAndRichTextCanBeOff()
    {
        var text = new Text { Content = "<color=red>x</color>" };
        var v = text.Version;
        text.Content = "<color=red>x</color>";
        Assert.Equal(v, text.Version);
        text.RichText = false;
        // With tags off, all 20 characters of the markup count as text.
        Assert.Equal("<color=red>x</color>".Length, text.Codepoints.Length);
        Assert.False(text.GetRun(0).HasColor);
        Assert.True(RichTextParser.TryParseColor("#00FF00", out var c) && c == Color.Green);
    }

    private static IEnumerable<string> EnumerateChars(int[] cps)
    {
        foreach (var cp in cps)
            yield return char.ConvertFromUtf32(cp);
    }
}
