/*
 * Checks how UI texts pass through a TextTable: written text goes in, the table swaps in a
 * translation if it has one, and the result is read back as Shown text or drawn code points. The
 * end-to-end tests build a label in a UiFixture, then switch the fixture's table with Use and read
 * the same label again, so they also prove that existing labels follow a language change. The
 * remaining tests feed raw JSON to TextTable.Parse and query a table directly.
 */
using System.Text;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class TextTableTests
{
    /// <summary>
    /// Keys are the written Chinese, tags and placeholders included. The last entry asks for
    /// argument 1 although its key has just argument 0, which gives the formatting test a pattern
    /// that cannot be filled.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["开始"] = "Start",
        ["<color=red>双倍</color>奖励"] = "<color=red>Double</color> coins",
        ["关卡{0}解锁"] = "Level {0}",
        ["剩余 {0} 秒"] = "{1} s left",
    };

    /// <summary>
    /// Rebuilds a string from code points; ConvertFromUtf32 yields a surrogate pair above U+FFFF,
    /// where a plain char cast would lose bits.
    /// </summary>
    private static string Drawn(Text text)
    {
        var sb = new StringBuilder();
        foreach (var cp in text.Codepoints)
            sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    [Theory]
    // Written text, what English shows (tags taken out, as drawn).
    [InlineData("开始", "Start")]
    [InlineData("<color=red>双倍</color>奖励", "Double coins")]
    [InlineData("没有条目", "没有条目")]
    [InlineData("42", "42")]
    public void ATextIsShownThroughTheTableAndAsWrittenInTheSourceLanguage(string written, string english)
    {
        var ui = new UiFixture();
        var text = UiFactory.AddText(ui.Rect("Label", default, new(400f, 100f)), written, 40f, Color.White);
        Assert.Equal(RichTextParser.Strip(written), Drawn(text));

        ui.UI.Texts.Use("en", English);
        Assert.Equal(english, Drawn(text));
        // Translation must leave Content alone, since the written text is the key for the next
        // lookup.
        Assert.Equal(written, text.Content);

        ui.UI.Texts.Use(TextTable.SourceLanguage, null);
        Assert.Equal(RichTextParser.Strip(written), Drawn(text));
        Assert.Equal(written, text.Shown);
    }

    [Fact]
    public void ALanguageChangeMovesTheVersionOnceAndNotOnEveryRead()
    {
        var ui = new UiFixture();
        var text = UiFactory.AddText(ui.Rect("Label", default, new(400f, 100f)), "开始", 40f, Color.White);
        // Reading the code points first settles the label, so a version change seen later comes
        // from the language switch.
        _ = text.Codepoints;
        var before = text.Version;
        Assert.Equal(before, text.Version);

        ui.UI.Texts.Use("en", English);
        var after = text.Version;
        Assert.NotEqual(before, after);
        Assert.Equal(after, text.Version);
        Assert.Equal("Start", text.Shown);
        Assert.Equal(after, text.Version);

        // The same language again changes nothing.
        ui.UI.Texts.Use(TextTable.SourceLanguage, null);
        // Taken after the return to the source language, so the comparison covers just the
        // repeated call.
        var chinese = text.Version;
        ui.UI.Texts.Use(TextTable.SourceLanguage, null);
        Assert.Equal(chinese, text.Version);
    }

    [Fact]
    public void AFormattedTextFormatsTheTranslatedPatternAndFollowsTheLanguage()
    {
        var ui = new UiFixture();
        var text = UiFactory.AddText(ui.Rect("Label", default, new(400f, 100f)), string.Empty, 40f, Color.White);
        text.SetFormatted("关卡{0}解锁", 5);
        Assert.Equal("关卡5解锁", text.Content);
        Assert.Equal("关卡5解锁", text.Shown);

        ui.UI.Texts.Use("en", English);
        Assert.Equal("Level 5", Drawn(text));
        // Under English the pattern is looked up before the number goes in: Shown becomes "Level
        // 12" while Content is formatted from the written pattern.
        text.SetFormatted("关卡{0}解锁", 12);
        Assert.Equal("Level 12", text.Shown);
        Assert.Equal("关卡12解锁", text.Content);

        // A translation whose placeholder is broken shows the written text rather than throwing.
        text.SetFormatted("剩余 {0} 秒", 3);
        Assert.Equal("剩余 3 秒", text.Shown);

        // Plain content ends the pattern, even when it is the formatted text itself.
        text.SetFormatted("关卡{0}解锁", 7);
        // The table has no entry for this finished string, so it shows as written; a pattern still
        // in force would give "Level 7".
        text.Content = "关卡7解锁";
        Assert.Equal("关卡7解锁", text.Shown);
        text.Content = "开始";
        Assert.Equal("Start", text.Shown);
        ui.UI.Texts.Use(TextTable.SourceLanguage, null);
        Assert.Equal("开始", text.Shown);
    }

    [Theory]
    [InlineData("[\"开始\"]", "one object")]
    [InlineData("{ \"开始\": 1 }", "must be a string")]
    [InlineData("{ \"开始\": \"Start\", \"开始\": \"Go\" }", "twice")]
    [InlineData("{ \"开始\": ", "not valid JSON")]
    public void ATableThatIsNotOneObjectOfTextsIsRefusedWithTheReason(string json, string reason)
    {
        // A refused table is null plus a message, and the message must name the cause, not merely
        // be present.
        Assert.Null(TextTable.Parse(Encoding.UTF8.GetBytes(json), out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void ATableMayCarryCommentsAndAnUnknownTextStaysAsWritten()
    {
        // The input has both a leading line comment and a trailing comma, which strict JSON
        // forbids.
        var table = TextTable.Parse(Encoding.UTF8.GetBytes("// English\n{ \"开始\": \"Start\", }"), out var problem);
        Assert.Null(problem);
        var texts = new TextTable();
        texts.Use("en", table);
        Assert.Equal("Start", texts.Translate("开始"));
        Assert.Equal("继续", texts.Translate("继续"));
        Assert.False(texts.IsSource);
    }
}
