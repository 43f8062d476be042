/*
 * Drives an AutoplaySession by hand over a bare TestWorld and checks the summaries it collects,
 * the text it writes, and the quit request and exit code it leaves on the runtime. A test adds an
 * Observer as the level's hub, ticks the session with it, then raises the hub's start, win or lose
 * call. Time passes through world.StepSeconds, so a test steps the world first and ticks the
 * session afterwards.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The level log: when a line is written, what it says and when the run stops.</summary>
[Collection(GameStateCollection.Name)]
public class AutoplaySessionTests
{
    private static (TestWorld World, AutoplaySession Session, StringWriter Lines) Start(int levels)
    {
        var world = new TestWorld();
        var lines = new StringWriter();
        return (world, new AutoplaySession(world.Runtime, lines, levels), lines);
    }

    /// <summary>
    /// The session is ticked with the hub before OnStartGame is raised, so it already knows the hub
    /// when the level starts.
    /// </summary>
    private static Observer Level(TestWorld world, AutoplaySession session)
    {
        var hub = world.Add<Observer>("Core");
        world.Step();
        session.Tick(hub);
        hub.OnStartGame();
        return hub;
    }

    [Fact]
    public void ALevelIsLoggedWhenTheNextHubAppearsWithTheWalletAsItIsThen()
    {
        var (world, session, lines) = Start(levels: 2);
        var first = Level(world, session);
        world.StepSeconds(12f);
        first.CallOnWinLevel();
        session.Tick(first);
        // A win alone writes nothing: the level stays open until the next hub is ticked.
        Assert.Empty(session.Summaries);

        // The end screens pay out before the next level comes.
        world.Runtime.Preferences.SetMoney(250);
        world.Runtime.Destroy(first.GameObject);
        world.Step();
        // Ticking with a new hub is what closes level 1, so the 250 coins set after the win must
        // show in its line.
        var second = Level(world, session);

        var line = Assert.Single(session.Summaries);
        Assert.Equal((1, LevelResult.Won, 250), (line.Number, line.Result, line.Coins));
        Assert.InRange(line.Seconds, 11.9f, 12.2f);
        Assert.False(world.Runtime.QuitRequested);

        second.CallOnLoseLevel();
        // No hub follows the last level, so only the time limit on the end screen can close it.
        world.StepSeconds(AutoplaySession.MaxEndScreenSeconds + 1f);
        session.Tick(second);

        Assert.Equal(LevelResult.Lost, session.Summaries[^1].Result);
        Assert.True(session.Finished);
        Assert.True(world.Runtime.QuitRequested);
        Assert.Contains("autoplay: 1 of 2 levels won", lines.ToString());
        // A lost level is a result of play, not a failure of the run.
        Assert.Equal(0, world.Runtime.ExitCode);
    }

    [Fact]
    public void EachLineCarriesThePeakWorkingSetAsItIsWhenTheLineIsWritten()
    {
        var world = new TestWorld();
        var lines = new StringWriter();
        var peak = 300L << 20;
        var session = new AutoplaySession(world.Runtime, lines, 2, () => peak);
        var first = Level(world, session);
        first.CallOnWinLevel();
        world.Runtime.Preferences.SetMoney(250);
        world.Runtime.Destroy(first.GameObject);
        world.Step();
        // Adds 2.5 MB, making 302.5, which is logged as 302. The first line must show it too,
        // because that line is written only when the second hub is ticked; 300 would mean the peak
        // was read at the win.
        peak += 5L << 19;
        var second = Level(world, session);
        second.CallOnLoseLevel();
        world.StepSeconds(AutoplaySession.MaxEndScreenSeconds + 1f);
        session.Tick(second);

        Assert.Equal([302, 302], session.Summaries.Select(l => l.PeakMegabytes));
        Assert.Matches(@"^autoplay level 1: scene=\S+ result=won seconds=0\.0 coins=250 peak=302MB\r?$", lines.ToString().Split('\n')[0]);
    }

    [Fact]
    public void ALevelThatNeverEndsStopsTheRunAsTimedOut()
    {
        var (world, session, _) = Start(levels: 0);
        var hub = Level(world, session);
        // Ticks once a simulated second, to two seconds past the limit.
        for (var s = 0; s < (int)AutoplaySession.MaxLevelSeconds + 2; s++)
        {
            world.StepSeconds(1f);
            session.Tick(hub);
        }

        Assert.Equal(LevelResult.TimedOut, Assert.Single(session.Summaries).Result);
        Assert.True(world.Runtime.QuitRequested);
        Assert.Equal(1, world.Runtime.ExitCode);
    }

    [Fact]
    public void ARunThatNeverReachesALevelStopsAsTimedOutToo()
    {
        var (world, session, lines) = Start(levels: 3);
        for (var s = 0; s < (int)AutoplaySession.MaxLevelSeconds + 2 && !session.Finished; s++)
        {
            world.StepSeconds(1f);
            // A null hub stands for no level being there. The timeout still makes one summary, so
            // the closing line counts 1 level and not the 3 asked for.
            session.Tick(null);
        }

        Assert.Equal(LevelResult.TimedOut, Assert.Single(session.Summaries).Result);
        Assert.Equal(1, world.Runtime.ExitCode);
        Assert.Contains("autoplay: 0 of 1 levels won, 1 failed", lines.ToString());
    }

    [Fact]
    public void ALevelThatCannotLoadIsLoggedAsAFailureAndTheRunGoesOn()
    {
        var (world, session, lines) = Start(levels: 3);
        var first = Level(world, session);
        world.StepSeconds(5f);
        first.CallOnWinLevel();
        session.Tick(first);

        // Closes the won level first and then adds a line of its own, which is why two summaries
        // appear in that order. Two of three levels are then used up, so the run is not finished.
        session.SceneNotLoaded("Level2");

        Assert.Equal(2, session.Summaries.Count);
        Assert.Equal(LevelResult.Won, session.Summaries[0].Result);
        var line = session.Summaries[^1];
        Assert.Equal(("Level2", LevelResult.NotLoaded), (line.Scene, line.Result));
        Assert.Contains("scene=Level2 result=unloadable", lines.ToString());
        Assert.Equal(1, session.Failures);
        Assert.False(session.Finished);
        Assert.False(world.Runtime.QuitRequested);
    }
}
