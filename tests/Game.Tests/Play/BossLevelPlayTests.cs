/*
 * Plays the boss levels in a full LevelRun whose data folder is filled beforehand, so that the
 * normal start-up opens the wanted boss scene. The win test leaves the fight to AutoplayInput, the
 * loss test takes that input away once the first laser is active, and the pieces test calls Break
 * directly and restarts the scene. The preferences must be saved before the LevelRun is made on
 * the same folder, and Observer.Instance is read only once the scene is up, since a reloaded level
 * brings another one.
 */
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The two boss levels from the real start-up, where the boss level list puts them, played by the autoplay.</summary>
[Collection(GameStateCollection.Name)]
public class BossLevelPlayTests
{
    /// <summary>
    /// The stored index is one less than the level shown. Winning level 11 moves index 10 to 11,
    /// while winning level 22 takes index 21 back to 0, although the shown level still goes on to
    /// 23.
    /// </summary>
    [Theory]
    [InlineData(11, "BossLevel1", 2, 11)]
    [InlineData(22, "BossLevel2", 4, 0)]
    public void TheBossLevelIsWonByDestroyingEveryLaserAndTheNextLevelIsSaved(int uiLevel, string scene, int lasers, int nextIndex)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-boss").FullName;
        // The extra GameRuntime only lends its log to the store.
        var store = new PreferenceStore(data, new GameRuntime(1).Log);
        store.SetCurrentLevel(uiLevel - 1);
        store.SetCurrentUILevel(uiLevel);
        store.Save();
        var run = new LevelRun(seed: 2, dataDir: data);
        run.WaitForScene(scene);
        var robot = run.All<BossRobot>().Single();
        var hub = Observer.Instance!;
        int wins = 0, losses = 0;
        hub.OnWinLevel += () => wins++;
        hub.OnLoseLevel += () => losses++;

        run.Runtime.InputSource = new AutoplayInput(run.Runtime, seed: 2);
        // At most 120 seconds at 60 frames a second, left at the first win or loss.
        for (var frame = 0; frame < 60 * 120 && wins == 0 && losses == 0; frame++)
            run.Step();
        // Half a second more, so that a second win or a late loss would still be counted.
        run.StepSeconds(0.5f);

        Assert.True(wins == 1 && losses == 0, $"wins {wins} losses {losses}, lasers {robot.ActiveLasers.Count}, destroyed {robot.DefeatedLasersCount}\n{run.Output}");
        // Destroyed lasers stay in ActiveLasers, so the full count holds even after all of them
        // have exploded.
        Assert.Equal(lasers, robot.ActiveLasers.Count);
        Assert.All(robot.ActiveLasers, l => Assert.True(l.Health!.AlreadyExploded));
        Assert.True(robot.IsBroken);
        Assert.False(robot.GameObject.ActiveSelf);
        // The pieces lie in the street in the robot's place.
        var pieces = Assert.Single(run.All<RobotLimbs>(), l => l != robot.robotLimbs);
        Assert.InRange(System.Numerics.Vector3.Distance(pieces.hips!.Position, robot.Transform.Position), 0f, 12f);
        Assert.Equal(nextIndex, run.Runtime.Preferences.GetCurrentLevel());
        Assert.Equal(uiLevel + 1, run.Runtime.Preferences.GetCurrentUILevel());
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void AfterALostBossLevelTheLasersStayOff()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-boss-lost").FullName;
        var store = new PreferenceStore(data, new GameRuntime(1).Log);
        store.SetCurrentLevel(10);
        store.SetCurrentUILevel(11);
        store.Save();
        var run = new LevelRun(seed: 2, dataDir: data);
        run.WaitForScene("BossLevel1");
        var robot = run.All<BossRobot>().Single();
        var losses = 0;
        Observer.Instance!.OnLoseLevel += () => losses++;

        // The autoplay takes the player to the robot; there the player stands and takes the beams.
        run.Runtime.InputSource = new AutoplayInput(run.Runtime, seed: 2);
        // The list starts empty, so its first entry shows that the player has reached the fight.
        for (var frame = 0; frame < 60 * 60 && robot.ActiveLasers.Count == 0; frame++)
            run.Step();
        // Nothing is pressed on run.Input, so from here the player neither moves on nor shoots.
        run.Runtime.InputSource = run.Input;
        for (var frame = 0; frame < 60 * 120 && losses == 0; frame++)
            run.Step();
        Assert.Equal(1, losses);
        run.StepSeconds(RoboLaserRestartWindow);

        // Assert.All passes on an empty list, so the list is checked for lasers first.
        Assert.NotEmpty(robot.ActiveLasers);
        Assert.All(robot.ActiveLasers, l => Assert.False(l.IsShooting || l.IsCharging, $"{l.Name} still fires after the loss"));
    }

    [Fact]
    public void TheRobotsPiecesAreMadeWithTheLevelSoTheBreakMakesNoneAndARestartedLevelMakesThemAgain()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-boss-pieces").FullName;
        var store = new PreferenceStore(data, new GameRuntime(1).Log);
        store.SetCurrentLevel(21);
        store.SetCurrentUILevel(22);
        store.Save();
        var run = new LevelRun(seed: 2, dataDir: data);
        run.WaitForScene("BossLevel2");
        BossRobot? earlier = null;
        // The first pass covers the level as loaded, the second the level after a restart.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var robot = run.All<BossRobot>().Single();
            Assert.NotSame(earlier, robot);
            var made = Assert.Single(Pieces(run, robot));
            Assert.False(made.GameObject.ActiveInHierarchy, $"attempt {attempt}: the pieces show before the break");

            robot.Break();
            run.Step();
            // The same single instance before and after Break shows that the break only switched
            // the pieces on.
            Assert.Same(made, Assert.Single(Pieces(run, robot)));
            Assert.True(made.GameObject.ActiveInHierarchy, $"attempt {attempt}: the break did not show the pieces");

            earlier = robot;
            Observer.Instance!.OnRestartScene();
            // Waits up to 20 seconds while the robot is missing or still the old one.
            // SingleOrDefault throws if two robots are present at once, so an overlap would fail
            // the test.
            for (var frame = 0; frame < 1200 && run.All<BossRobot>().SingleOrDefault() is var r && (r == null || r == robot); frame++)
                run.Step();
            run.Step();
        }
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    // Every set of pieces in the scene, shown or idle in its pool, apart from the robot's own limbs.
    private static List<RobotLimbs> Pieces(LevelRun run, BossRobot robot)
    {
        var all = new List<RobotLimbs>();
        // Inactive objects must be included, since the pieces are hidden until the break.
        run.Runtime.Scenes.FindObjectsOfType(all, includeInactive: true);
        all.RemoveAll(l => l == robot.robotLimbs);
        return all;
    }

    // Longer than a charge and a restart after a flinch.
    private const float RoboLaserRestartWindow = BossRobot.AttackDelay + BossRobot.RestartDelay + 3f;
}
