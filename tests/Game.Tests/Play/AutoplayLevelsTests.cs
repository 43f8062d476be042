using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The self-playing game from the real start-up: the levels, the summary lines and what the run leaves behind.</summary>
[Collection(GameStateCollection.Name)]
public class AutoplayLevelsTests
{
    [Fact]
    public void ThreeLevelsOnAFreshDataFolderAreWonInOrderWithOneLineEach()
    {
        var run = AutoplayRun.Play(levels: 3);

        Assert.Equal(0, run.ExitCode);
        Assert.True(run.Lines.Count == 3, run.Output);
        Assert.Equal(["Level1", "Level2", "Level3"], run.Lines.Select(l => l.Scene));
        Assert.Equal([1, 2, 3], run.Lines.Select(l => l.Number));
        Assert.All(run.Lines, l => Assert.Equal("won", l.Result));
        // A level lasts from its start to its win: well above the walk between points, below the level's limit.
        Assert.All(run.Lines, l => Assert.InRange(l.Seconds, 10f, 120f));
        Assert.Contains("autoplay: 3 of 3 levels won", run.Output);

        var store = run.Store();
        Assert.Equal(3, store.GetCurrentLevel());
        Assert.Equal(4, store.GetCurrentUILevel());
        Assert.Equal(store.GetMoney(), run.Lines[^1].Coins);
        var levelEnds = run.Events().Where(e => e.Contains("\"self_inGame\"")).ToArray();
        Assert.Equal(3, levelEnds.Length);
        for (var i = 0; i < 3; i++)
            Assert.Contains($"\"level\":\"{i + 1}\"", levelEnds[i]);
    }

    // The later levels are each started where a player who reached them would be, so each costs one level's time. The
    // boss level list puts BossLevel1 after Level10, so from Level11 on a level's place in the list is one more.
    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(8, 8)]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(11, 12)]
    [InlineData(12, 13)]
    [InlineData(13, 14)]
    [InlineData(14, 15)]
    [InlineData(15, 16)]
    [InlineData(16, 17)]
    [InlineData(17, 18)]
    [InlineData(18, 19)]
    [InlineData(19, 20)]
    [InlineData(20, 21)]
    public void EachLaterLevelIsWonWithTheStartingPower(int level, int place)
    {
        var run = AutoplayRun.Play(levels: 1, seed: level, firstLevel: place);

        Assert.True(run.Lines.Count == 1, run.Output);
        Assert.Equal($"Level{level}", run.Lines[0].Scene);
        Assert.True(run.Lines[0].Result == "won", run.Output[^Math.Min(run.Output.Length, 3000)..]);
        Assert.Equal(place, run.Store().GetCurrentLevel());
    }
}
