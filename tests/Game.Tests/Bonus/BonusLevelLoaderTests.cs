/*
 * Plays bonus levels in a world of six small scenes and checks where the game goes next and which
 * saved numbers change. Each scene carries its own hub and bonus loader, so the tests take
 * Instance again after a scene change. Progress between scenes is kept in the preferences: the
 * current level, the level number shown to the player and the next bonus index. A scene change
 * needs world steps before its result can be read.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Bonus;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Bonus;

[Collection(GameStateCollection.Name)]
public class BonusLevelLoaderTests
{
    private static readonly string[] BonusScenes = ["Bonus1", "Bonus2", "Bonus3"];

    // Every scene, regular or bonus, has the hub, the level manager, player progress and the bonus loader.
    private static Action<Scene> Scene() => scene =>
    {
        // LevelScene returns a builder, which is run on this scene at once; the progress and bonus
        // objects are then added to what it made.
        FlowWorld.LevelScene(FlowWorld.Levels(("Regular1", true), ("Regular2", true), ("Regular3", true)))(scene);
        var core = scene.CreateObject("Progress");
        core.AddComponent<PlayerProgress>().progressionData = new ProgressionData();
        var loader = scene.CreateObject("Bonus").AddComponent<BonusLevelLoader>();
        loader.bonusLevels = BonusScenes.Select(n => new BonusLevel { sceneName = n }).ToArray();
    };

    private static FlowWorld World() =>
        new(("Regular1", Scene()), ("Regular2", Scene()), ("Regular3", Scene()), ("Bonus1", Scene()), ("Bonus2", Scene()), ("Bonus3", Scene()));

    /// <summary>
    /// Loads a scene by name and steps until it is active. The assert stops a test here if its
    /// starting scene never came up.
    /// </summary>
    private static void Load(FlowWorld w, string scene)
    {
        w.Runtime.Scenes.LoadScene(scene);
        w.World.Step(2);
        Assert.Equal(scene, w.Runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void ThreeLoadsPlayTheBonusLevelsInOrderAndTheCycleStartsAgain()
    {
        using var w = World();
        Load(w, "Regular1");
        var played = new List<string>();

        for (var i = 0; i < 3; i++)
        {
            // Instance is read anew in each round, because the loader of the scene just left is
            // not the one to ask.
            BonusLevelLoader.Instance!.LoadBonusLevel();
            w.World.Step(2);
            played.Add(w.Runtime.Scenes.ActiveScene!.Name);
            Assert.True(BonusLevelLoader.Instance!.IsOnBonusLevel());
        }

        Assert.Equal(BonusScenes, played);
        // After the third of three levels the saved index is back at 0, not 3.
        Assert.Equal(0, w.Prefs.GetNextBonusLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WinningOrLosingABonusLevelLeadsBackToTheSavedLevelWithTheLevelNumbersUnchanged(bool win)
    {
        using var w = World();
        // Levels count from zero, so 1 is Regular2. The shown number 7 is kept apart from it, so
        // that a change to either can be seen.
        w.Prefs.SetCurrentLevel(1);
        w.Prefs.SetCurrentUILevel(7);
        Load(w, "Regular2");
        Assert.False(BonusLevelLoader.Instance!.IsOnBonusLevel());
        BonusLevelLoader.Instance.LoadBonusLevel();
        w.World.Step(2);
        Assert.Equal("Bonus1", w.Runtime.Scenes.ActiveScene?.Name);

        // Taken only now, so that it is the hub of the bonus scene.
        var hub = Observer.Instance!;
        hub.OnStartGame();
        if (win)
            hub.CallOnWinLevel(0.1f);
        else
            hub.CallOnLoseLevel();
        // Half a second outlasts the 0.1 passed to the win call, so any change to the level
        // numbers would have been made by the checks below.
        w.World.StepSeconds(0.5f);
        Assert.Equal(1, w.Prefs.GetCurrentLevel());
        Assert.Equal(7, w.Prefs.GetCurrentUILevel());
        if (win)
            hub.OnLoadNextScene();
        else
            hub.OnRestartScene();
        w.World.Step(2);

        Assert.Equal("Regular2", w.Runtime.Scenes.ActiveScene?.Name);
        // The bonus index moves on whether the level was won or lost, so a lost bonus level is not
        // offered again next.
        Assert.Equal(1, w.Prefs.GetNextBonusLevel());
    }

    [Fact]
    public void AWonRegularLevelStillAdvancesBothLevelNumbers()
    {
        using var w = World();
        Load(w, "Regular1");
        var hub = Observer.Instance!;
        hub.OnStartGame();
        hub.CallOnWinLevel(0.1f);
        w.World.StepSeconds(0.5f);
        hub.OnLoadNextScene();
        w.World.Step(2);

        // The counterpart to the bonus case: from fresh preferences, one regular win moves the
        // level index to 1 and the shown number to 2.
        Assert.Equal(1, w.Prefs.GetCurrentLevel());
        Assert.Equal(2, w.Prefs.GetCurrentUILevel());
        Assert.Equal("Regular2", w.Runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void ASavedIndexBeyondAShortenedListStartsTheCycleAgain()
    {
        using var w = World();
        // Index 9 does not exist in a list of three; the loader falls back to the first level
        // instead of failing.
        w.Prefs.SetNextBonusLevel(9);
        Load(w, "Regular1");

        BonusLevelLoader.Instance!.LoadBonusLevel();
        w.World.Step(2);

        Assert.Equal("Bonus1", w.Runtime.Scenes.ActiveScene?.Name);
    }
}
