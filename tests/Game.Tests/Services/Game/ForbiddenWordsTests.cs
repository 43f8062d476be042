/*
 * Tests the forbidden word list: how text is split into entries, how a name is matched against
 * them and how the list loads from the game's content. ForbiddenWords is static, so it is cleared
 * before and after each test, and the shared collection keeps these tests from running alongside
 * others in it.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Services.Game;

[Collection(GameStateCollection.Name)]
public sealed class ForbiddenWordsTests : IDisposable
{
    private const string List = """
        -- a comment line、with、commas
        abc、 d e f 、gh

        管理员
        """;

    public ForbiddenWordsTests()
    {
        // A bound runtime without content: the list comes only from AddFrom.
        _ = new TestWorld();
        ForbiddenWords.Clear();
    }

    public void Dispose() => ForbiddenWords.Clear();

    [Fact]
    public void ALineSplitsAtTheIdeographicCommaAndCommentsAndEmptyLinesAddNothing()
    {
        ForbiddenWords.AddFrom(List);

        // Sorted by ordinal value, so the check does not depend on the order Words yields. " d e f
        // " has lost its inner spaces too.
        Assert.Equal(["abc", "def", "gh", "管理员"], ForbiddenWords.Words.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("xABCy", true)]
    [InlineData("a b c", true)]
    [InlineData("DeF", true)]
    [InlineData("我是管理员", true)]
    [InlineData("ab", false)]
    [InlineData("a-b-c", false)]
    [InlineData("comment", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ANameIsForbiddenWhenAnEntryOccursInItWithoutSpacesIgnoringCase(string? name, bool forbidden)
    {
        ForbiddenWords.AddFrom(List);

        // "a b c" matches because spaces are dropped first, while the hyphens in "a-b-c" stay and
        // break the match. "ab" is only part of an entry.
        Assert.Equal(forbidden, ForbiddenWords.isForbidden(name));
        if (name != null)
            Assert.Equal(forbidden ? "玩家" : name, ForbiddenWords.CheckedName(name, "玩家"));
    }

    [Fact]
    public void TheShippedResourceIsReadOnceOnTheFirstQuery()
    {
        var w = new TestWorld();
        var (options, _) = LaunchOptions.Parse([]);
        w.Runtime.Scenes.Source = GameLauncher.OpenContent(options!, w.Runtime);
        // Cleared after the content is in place, so the query below is the first one and has to
        // load the list.
        ForbiddenWords.Clear();

        Assert.True(ForbiddenWords.isForbidden("the ADMIN here"));
        Assert.False(ForbiddenWords.isForbidden("小明"));
        Assert.Contains("管理员", ForbiddenWords.Words);
        Assert.IsType<ContentLibrary>(w.Runtime.Scenes.Source);
        Assert.Empty(w.Errors);
    }
}
