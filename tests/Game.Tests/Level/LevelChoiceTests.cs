using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class LevelChoiceTests : IDisposable
{
    private readonly FlowWorld flow = new(
        ("0Preload", _ => { }
    ),
        ("L1", FlowWorld.LevelScene()),
        ("L2", FlowWorld.LevelScene()),
        ("L3", FlowWorld.LevelScene()));

    public void Dispose() => flow.Dispose();

    /// <summary>A level manager in scene L2 (build index 2) on a list of <paramref name="count"/> levels, the
    /// given ones repeatable, with the saved index and wrap mark set.</summary>
    private LevelManager Manager(ScenesLoadType type, int count, int[] repeatable, int savedIndex, bool circlePassed)
    {
        if (savedIndex >= 0)
            flow.Prefs.SetCurrentLevel(savedIndex);
        if (circlePassed)
            flow.Prefs.SetIsLevelCirclePassed(true);
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("L2"));
        var manager = flow.Runtime.FindObjectOfType<LevelManager>()!;
        manager.scenesLoadType = type;
        manager.SetLevels(FlowWorld.Levels(Enumerable.Range(0, count).Select(i => ("Level" + i, repeatable.Contains(i))).ToArray()));
        return manager;
    }

    public static TheoryData<ScenesLoadType, int[], int, bool, int, bool> LinearCases => new()
    {
        // First pass: every level counts, repeatable or not.
        { ScenesLoadType.Linear, [2, 4], 2, false, 3, false },
        { ScenesLoadType.Linear, [2, 4], 0, false, 1, false },
        // The wrap marks the pass and skips 0 and 1, which are not repeatable.
        { ScenesLoadType.Linear, [2, 4], 4, false, 2, true },
        // Second pass: only the repeatable ones, in order, wrapping.
        { ScenesLoadType.Linear, [2, 4], 2, true, 4, true },
        { ScenesLoadType.Linear, [2, 4], 4, true, 2, true },
        { ScenesLoadType.Linear, [0], 3, true, 0, true },
        // Before the wrap the mixed type is linear.
        { ScenesLoadType.RandomAfterLinear, [2, 4], 1, false, 2, false },
        { ScenesLoadType.RandomAfterLinear, [], 3, false, 4, false },
        // No level is repeatable in the second pass: the levels are played in order again instead of spinning.
        { ScenesLoadType.Linear, [], 1, true, 2, true },
        { ScenesLoadType.Linear, [], 4, true, 0, true },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void AWinSavesTheNextLevelByTheLinearRule(ScenesLoadType type, int[] repeatable, int from, bool passedBefore, int expected, bool passedAfter)
    {
        var manager = Manager(type, 5, repeatable, from, passedBefore);

        manager.UpdateCurrentScene();

        Assert.Equal(expected, flow.Prefs.GetInt(PreferenceKeys.CurrentLevel, -1));
        Assert.Equal(passedAfter, flow.Prefs.GetIsLevelCirclePassed());
        Assert.Contains(flow.World.Messages, m => m.Message == $"<color=red> Saved current scene prefs as currentSceneIndex=={expected} </color>");
        Assert.Equal(repeatable.Length == 0 && passedBefore, flow.World.Messages.Any(m => m.Type == LogType.Warning && m.Message.Contains("repeatable")));
    }

    [Theory]
    [InlineData(ScenesLoadType.Random, false)]
    [InlineData(ScenesLoadType.RandomAfterLinear, true)]
    public void ARandomPickNeverSavesTheActiveScenesBuildIndexAndReachesEveryOther(ScenesLoadType type, bool passedBefore)
    {
        var manager = Manager(type, 5, [0], 0, passedBefore);
        var seen = new HashSet<int>();

        for (var win = 0; win < 200; win++)
        {
            manager.UpdateCurrentScene();
            seen.Add(flow.Prefs.GetCurrentLevel());
        }

        // The active scene L2 has build index 2; the random pick ignores the repeatable marks.
        Assert.Equal([0, 1, 3, 4], seen.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void RandomWithTwoLevelsAlwaysSavesTheFirst(int from)
    {
        var manager = Manager(ScenesLoadType.Random, 2, [], from, false);

        for (var win = 0; win < 5; win++)
        {
            manager.UpdateCurrentScene();
            Assert.Equal(0, flow.Prefs.GetCurrentLevel());
        }
    }

    [Theory]
    [InlineData(-1, 0, false)] // first launch: nothing saved
    [InlineData(2, 2, false)]
    [InlineData(7, 0, true)] // the list got shorter since the index was saved
    [InlineData(-3, 0, true)]
    public void TheSavedIndexNamesTheLevelToLoadAndFallsBackToTheFirstOutsideTheList(int saved, int expected, bool warned)
    {
        var manager = Manager(ScenesLoadType.Linear, 3, [], saved, false);
        if (saved != -1)
            flow.Prefs.SetCurrentLevel(saved);
        flow.World.Messages.Clear();

        var name = manager.NextSceneName();

        Assert.Equal("Level" + expected, name);
        Assert.Equal(expected, manager.currentSceneIndex);
        Assert.Equal(warned, flow.World.Messages.Any(m => m.Type == LogType.Warning && m.Message.Contains("outside the level list")));
    }

    [Fact]
    public void AnEmptyListIsReportedAndSavesNothing()
    {
        var manager = Manager(ScenesLoadType.Linear, 0, [], -1, false);

        var name = manager.NextSceneName();
        manager.UpdateCurrentScene();
        manager.LoadNextScene();
        flow.World.Step();

        Assert.Null(name);
        Assert.False(flow.Prefs.HasKey(PreferenceKeys.CurrentLevel));
        Assert.Equal("L2", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.Contains(flow.World.Errors, e => e.Contains("level list is empty"));
        flow.World.AssertNoExceptions();
    }
}
