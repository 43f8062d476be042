/*
 * Checks the hub's contract: which calls raise the win and loss events, how pausing affects time,
 * and what a level end reports. Most tests build a Level, which puts an Observer and a
 * LevelEndProbe in a fresh TestWorld, collects raised events in Raised and steps one frame so
 * start-up code has run. A test then calls the hub, advances frames if a delay is involved, and
 * compares Raised and Probe.Calls. The class belongs to the game-state collection because each
 * TestWorld rebinds the process-wide runtime.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class ObserverTests
{
    /// <summary>
    /// The whole list is compared, so order matters. "finish 4 1" carries the saved level 4,
    /// reported before the last two calls move the level on.
    /// </summary>
    private static readonly string[] WinSequence =
        ["sound", "haptic", "finish 4 1", "self_inGame", "UpdateCurrentScene", "UpdateCurrentUILevel"];

    /// <summary>
    /// Property initializers run before the constructor body, so World already exists when the
    /// constructor uses it. The closing step matters too, because the hub adds its own start
    /// handler only once the world has run.
    /// </summary>
    private sealed class Level
    {
        public Level()
        {
            World.Runtime.Preferences.SetCurrentUILevel(4);
            Hub = World.Add<Observer>("Observer");
            Probe = World.Add<LevelEndProbe>("Services");
            Hub.OnWinLevel += () => Raised.Add("win");
            Hub.OnLoseLevel += () => Raised.Add("lose");
            World.Step();
        }

        public TestWorld World { get; } = new();

        public Observer Hub { get; }

        public LevelEndProbe Probe { get; }

        public List<string> Raised { get; } = [];
    }

    /// <summary>
    /// A start arms the hub and the first result disarms it. In "start win win lose" the first win
    /// is raised and the two later calls find no running game, which leaves "win". A second start
    /// arms it again, hence "win win" in the last row.
    /// </summary>
    [Theory]
    [InlineData("win", "")]
    [InlineData("start win", "win")]
    [InlineData("start win win lose", "win")]
    [InlineData("start lose win lose", "lose")]
    [InlineData("start win start win", "win win")]
    public void WinAndLossAreRaisedAtMostOnceAfterEachStart(string calls, string expected)
    {
        var level = new Level();
        foreach (var call in calls.Split(' '))
        {
            if (call == "start")
                level.Hub.OnStartGame();
            else if (call == "win")
                level.Hub.CallOnWinLevel();
            else
                level.Hub.CallOnLoseLevel();
        }

        Assert.Equal(expected, string.Join(' ', level.Raised));
        Assert.False(level.Hub.IsGameLaunched);
        Assert.Empty(level.Probe.Calls);
    }

    [Fact]
    public void AnEventNobodySubscribedToRaisesTheNoOp()
    {
        var level = new Level();

        // These members are invoked as delegates with no listener added here. A null delegate
        // would throw straight into the test, so reaching the assertion shows that each has a
        // default target.
        level.Hub.OnShopOpened();
        level.Hub.OnPointPassed(null!);
        level.Hub.OnChangeGun(GunType.WaterGun);

        Assert.False(level.Hub.IsGameLaunched);
    }

    [Fact]
    public void TheDelayedWinWaitsOneRealSecondEvenWhilePaused()
    {
        var level = new Level();
        level.Hub.OnStartGame();
        level.Hub.PauseGame();

        level.Hub.CallOnWinLevel(1f);
        // At 60 frames a second this is 57 frames, just short of the delay, and the next 0.1 s
        // crosses it. The time scale is 0 throughout, so a wait in game time would never end.
        level.World.StepSeconds(0.95f);
        Assert.Empty(level.Raised);
        level.World.StepSeconds(0.1f);

        Assert.Equal(["win"], level.Raised);
        Assert.Equal(WinSequence, level.Probe.Calls);
        Assert.Equal(0f, level.World.Runtime.Time.TimeScale);
        level.World.AssertNoExceptions();
    }

    [Fact]
    public void AfterALossTheDelayedWinRaisesNothingButStillAdvancesTheLevel()
    {
        var level = new Level();
        level.Hub.OnStartGame();
        level.Hub.CallOnLoseLevel();

        level.Hub.CallOnWinLevel(1f);
        level.World.StepSeconds(1.05f);

        Assert.Equal(["lose"], level.Raised);
        // The loss has already ended the game, so the win event is withheld, yet the reports and
        // both level updates still run when the delay is over.
        Assert.Equal(WinSequence, level.Probe.Calls);
    }

    [Fact]
    public void TheImmediateWinLeavesTheSavedLevelAlone()
    {
        var level = new Level();
        level.Hub.OnStartGame();

        level.Hub.CallOnWinLevel();
        // Two seconds is ample time for a delayed sequence to show up, so the empty call list
        // proves that none was scheduled.
        level.World.StepSeconds(2f);

        Assert.Equal(["win"], level.Raised);
        Assert.Empty(level.Probe.Calls);
    }

    [Fact]
    public void TheDelayedLossWaitsInRealTime()
    {
        var level = new Level();
        level.Hub.OnStartGame();
        level.Hub.PauseGame();

        level.Hub.CallOnLoseLevel(0.5f);
        level.World.StepSeconds(0.45f);
        Assert.Empty(level.Raised);
        level.World.StepSeconds(0.1f);

        Assert.Equal(["lose"], level.Raised);
    }

    [Fact]
    public void PauseAndResumeSetTheTimeScaleAndTellTheirListeners()
    {
        var level = new Level();
        var told = new List<string>();
        level.Hub.OnGamePaused += () => told.Add("paused");
        level.Hub.OnGameResumed += () => told.Add("resumed");
        // Starting from 0.5 tells two behaviours apart: resuming sets the scale to 1 and does not
        // restore the value from before the pause.
        level.World.Runtime.Time.TimeScale = 0.5f;

        level.Hub.PauseGame();
        var paused = level.World.Runtime.Time.TimeScale;
        level.Hub.ResumeGame();

        Assert.Equal(0f, paused);
        Assert.Equal(1f, level.World.Runtime.Time.TimeScale);
        Assert.Equal(["paused", "resumed"], told);
    }

    /// <summary>
    /// The two rows differ only in the try. Without one, try is 0 and try_power is 0 although
    /// TriedGun is set; with one, try is 1 and try_power names the gun.
    /// </summary>
    public static TheoryData<bool, string[]> LevelEndCases => new()
    {
        { false, ["level=4", "complete=0", "power=FireGun,IceGun", "try=0", "try_power=0"] },
        { true, ["level=4", "complete=0", "power=FireGun,IceGun", "try=1", "try_power=IceGun"] },
    };

    [Theory]
    [MemberData(nameof(LevelEndCases))]
    public void TheLevelEndStatisticsListTheLevelInOrderAndClearTheTry(bool triedAPower, string[] expected)
    {
        var level = new Level();
        level.Probe.UsedGuns = "FireGun,IceGun";
        level.Probe.Tj_UseTryGun = triedAPower;
        level.Probe.UseTryGun = triedAPower;
        level.Probe.TriedGun = GunType.IceGun;

        // The argument comes back as the "complete" attribute, here 0. The attributes are compared
        // as an ordered list, so moving one fails the test.
        level.Hub.TjLevelEnd("0");

        Assert.Equal(["self_inGame"], level.Probe.Calls);
        Assert.Equal(expected, level.Probe.LastAttributes.Select(a => $"{a.Key}={a.Value}"));
        Assert.False(level.Probe.Tj_UseTryGun);
        // The lent power itself is the level flow's to give back.
        Assert.Equal(triedAPower, level.Probe.UseTryGun);
    }

    [Fact]
    public void TheHubsOwnStartHandlerRunsAfterThoseAddedEarlier()
    {
        var w = new TestWorld();
        var hub = w.Add<Observer>("Observer");
        var seen = new List<bool>();
        hub.OnStartGame += () => seen.Add(hub.IsGameLaunched);
        // Delegates run in the order they were added. The hub adds its own handler during this
        // step, so the listener added before it still sees IsGameLaunched as false and the one
        // added after it sees true.
        w.Step();
        hub.OnStartGame += () => seen.Add(hub.IsGameLaunched);

        hub.OnStartGame();

        Assert.Equal([false, true], seen);
        Assert.True(hub.IsGameLaunched);
    }
}
