/*
 * Covers the two ways a level is won at its finish: a plain Finish that wins a second after
 * arrival, and a FinishOnBossDefeated that wins the moment the boss falls after the player has
 * entered. The nested Level supplies a launched game with a hub, a boss and a LevelEndProbe that
 * records the level-end calls. Tests count hub wins and probe calls, before and after letting time
 * run.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Level.ControlPoints;

[Collection(GameStateCollection.Name)]
public class FinishTests
{
    private sealed class Level
    {
        public Level()
        {
            World.Runtime.Preferences.SetCurrentUILevel(3);
            Hub = World.Add<Observer>("Observer");
            Probe = World.Add<LevelEndProbe>("Services");
            Boss = World.Add<Enemy>("Boss");
            Hub.OnWinLevel += () => Wins++;
            World.Step();
            Hub.OnStartGame();
        }

        public TestWorld World { get; } = new();

        public Observer Hub { get; }

        public LevelEndProbe Probe { get; }

        public Enemy Boss { get; }

        public int Wins { get; private set; }

        public void DefeatBoss() => Boss.OnDefeated?.Invoke();
    }

    [Fact]
    public void TheFinishWinsOneRealSecondLaterWithTheWinSequence()
    {
        var level = new Level();
        var finish = level.World.Add<Finish>("Finish");
        level.World.Step();
        // Game time is frozen, so only a delay measured in real time can end. The steps of 0.95
        // and 0.1 seconds put the win between 0.95 and 1.05.
        level.World.Runtime.Time.TimeScale = 0f;

        finish.PlayerArrived();
        level.World.StepSeconds(0.95f);
        Assert.Equal(0, level.Wins);
        level.World.StepSeconds(0.1f);

        Assert.Equal(1, level.Wins);
        Assert.Contains("UpdateCurrentScene", level.Probe.Calls);
        level.World.AssertNoExceptions();
    }

    /// <summary>
    /// "defeat enter" wins nothing because a defeat before the entry is not made up for later.
    /// "enter enter defeat" shows that a repeated entry does not multiply the win.
    /// </summary>
    [Theory]
    [InlineData("enter defeat", 1)]
    [InlineData("enter enter defeat", 1)]
    [InlineData("defeat enter", 0)]
    [InlineData("enter", 0)]
    public void TheBossFinishWinsAtOnceAtTheBossDefeatAfterThePlayerEnteredAndSavesTheWinOnce(string steps, int expectedWins)
    {
        var level = new Level();
        var finish = level.World.Add<FinishOnBossDefeated>("BossFinish");
        finish.bossRobot = level.Boss;
        level.World.Step();

        foreach (var step in steps.Split(' '))
        {
            if (step == "enter")
                finish.PlayerArrived();
            else
                level.DefeatBoss();
        }
        // Taken before any time passes, so a delayed win cannot be mistaken for an immediate one.
        // The later count shows that none follows either.
        var winsAtOnce = level.Wins;
        level.World.StepSeconds(2f);

        Assert.Equal(expectedWins, winsAtOnce);
        Assert.Equal(expectedWins, level.Wins);
        Assert.Equal(expectedWins == 0, level.Hub.IsGameLaunched);
        // The win is saved once, however often the player entered: the next level is the one after the boss.
        Assert.Equal(expectedWins, level.Probe.Calls.Count(c => c == "UpdateCurrentScene"));
        Assert.Equal(expectedWins, level.Probe.Calls.Count(c => c == "UpdateCurrentUILevel"));
    }

    [Fact]
    public void ABossFinishWithoutItsBossSaysSo()
    {
        // bossRobot is left unset on purpose, and the logged error has to name that field.
        var level = new Level();
        var finish = level.World.Add<FinishOnBossDefeated>("BossFinish");
        level.World.Step();

        finish.PlayerArrived();

        Assert.Contains(level.World.Errors, e => e.Contains("bossRobot", StringComparison.Ordinal));
    }
}
