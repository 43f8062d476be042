/*
 * Checks when the daily chest is offered and what it pays. The date tests call static helpers
 * directly; the others create a Run, which starts the shipped prefab against a preference folder
 * and a chosen clock time. Several Runs sharing one folder imitate closing and reopening the app,
 * since only what was written to disk passes between them. Each Run must be disposed before the
 * next begins, because it holds a channel scope and binds process-wide state.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Daily;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.LevelEnd;

namespace Palmstorm.Game.Tests.Daily;

[Collection(GameStateCollection.Name)]
public class DailyRewardTests
{
    /// <summary>
    /// Ten in the morning leaves 14 hours to midnight, which the day fractions below rely on.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The rule compares local dates and not elapsed hours: 0.6 day is 14.4 hours and lands at
    /// 00:24 the next day, while 0.5 day ends at 22:00 the same day. An earlier date is refused, so
    /// setting the clock back earns nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]           // the next morning
    [InlineData(0, 0.6, true)]         // just after midnight: a new local date
    [InlineData(0, 0.5, false)]        // the same evening
    [InlineData(0, -1, false)]         // the clock set back a day
    [InlineData(0, -30, false)]
    public void TheChestComesBackOnALaterLocalDateOnly(double lastDays, double nowDays, bool offered) =>
        Assert.Equal(offered, DailyRewardPanel.IsNewDay(Morning.AddDays(lastDays), Morning.AddDays(nowDays)));

    [Fact]
    public void TheStoredDateReadsBackAndUnreadableTextIsRefused()
    {
        Assert.True(DailyRewardPanel.TryReadDate(DailyRewardPanel.WriteDate(Morning), out var read));
        Assert.Equal(Morning, read);
        Assert.False(DailyRewardPanel.TryReadDate("not a date", out _));
    }

    /// <summary>One run of the game: the shipped chest prefab with the hub, the ad facade and the channel stand-in.</summary>
    private sealed class Run : IDisposable
    {
        private readonly ChannelScope channel;

        public Run(string folder, DateTime now, int uiLevel = 2, int launches = 2)
        {
            // The store, the clock and the saved counters must be in place before the panel is
            // created, because the panel decides whether to show itself during the first step.
            World.Runtime.Preferences = new PreferenceStore(folder, World.Runtime.Log);
            // The clock is moved by the difference, which brings it to the requested time whatever
            // it showed before.
            World.Runtime.Clock.Advance(now - World.Runtime.Clock.Now);
            channel = new ChannelScope(World.Runtime, new Dictionary<string, int>());
            Prefs.SetCurrentUILevel(uiLevel);
            Prefs.SetAppLaunchesCount(launches);
            var (options, error) = LaunchOptions.Parse([]);
            Assert.True(options != null, error);
            var library = new ContentLibrary(options.ContentRoot, World.Runtime);
            library.RegisterAssembly(typeof(DailyRewardPanel).Assembly);
            var core = World.Create("Core");
            Observer = core.AddComponent<Observer>();
            core.AddComponent<ADManager>();
            Panel = World.Runtime.Instantiate(library.GetPrefab("prefabs/Daily/Daily")).GetComponent<DailyRewardPanel>()!;
            World.Step();
        }

        public TestWorld World { get; } = new();

        public PreferenceStore Prefs => World.Runtime.Preferences;

        public Observer Observer { get; }

        public DailyRewardPanel Panel { get; }

        public bool Shown => Panel.container!.ActiveSelf;

        public void Dispose() => channel.Dispose();
    }

    [Fact]
    public void TwoVideosPayTheCounterTimesTheBaseOnceADayAndNotAgainAfterTheClockIsSetBack()
    {
        var folder = Directory.CreateTempSubdirectory("palmstorm-daily").FullName;
        using (var run = new Run(folder, Morning))
        {
            Assert.True(run.Shown);
            run.Panel.GetReward();
            run.World.Step(3);
            Assert.True(run.Panel.openedChestImage!.ActiveSelf);
            // The date is already stored once the chest is open, before the money is collected, so
            // leaving at this point still uses up the day's chest.
            Assert.True(DailyRewardPanel.TryReadDate(run.Prefs.GetString(PreferenceKeys.LastDailyRewardDate), out var stored));
            Assert.Equal(Morning.Date, stored.Date);
            // The multiplier counter changes over time, so the test waits until it shows 3, giving
            // up after 600 frames. A counter of 3 paying 300 means a base of 100.
            for (var i = 0; i < 600 && run.Panel.rewardedPanel!.Timer != 3; i++)
                run.World.Step();
            run.World.Step(10);
            Assert.Equal(300, run.Panel.multipliedReward);

            run.Panel.GetMultipliedReward();
            run.World.Step(3);
            Assert.True(run.Panel.nextButton!.GameObject.ActiveSelf);
            run.Panel.nextButton.OnClick.Invoke();
            run.World.Step();

            Assert.False(run.Shown);
            Assert.Equal(300, run.Prefs.GetMoney());
            // Reads the file itself, so the money is known to be on disk and not just in memory.
            Assert.True(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)).Contains("\"Money\": 300", StringComparison.Ordinal));
        }

        // Three later launches from the same folder: 21:00 the same day, three days earlier, and
        // 08:00 the next day. The last is only 22 hours later, yet the date has changed, so the
        // chest returns.
        using (var sameEvening = new Run(folder, Morning.AddHours(11)))
            Assert.False(sameEvening.Shown);
        using (var setBack = new Run(folder, Morning.AddDays(-3)))
            Assert.False(setBack.Shown);
        using (var nextDay = new Run(folder, Morning.AddDays(1).AddHours(-2)))
            Assert.True(nextDay.Shown);
    }

    /// <summary>
    /// Each refused row fails exactly one condition: level 1 with many launches, or level 2 on the
    /// first launch.
    /// </summary>
    [Theory]
    [InlineData(1, 5, false)]  // the first level
    [InlineData(2, 1, false)]  // the first run of the app
    [InlineData(2, 2, true)]
    public void TheChestNeedsLevelTwoAndASecondLaunchAndIsConsideredOncePerRun(int uiLevel, int launches, bool offered)
    {
        var folder = Directory.CreateTempSubdirectory("palmstorm-daily").FullName;
        using var run = new Run(folder, Morning, uiLevel, launches);
        Assert.Equal(offered, run.Shown);
        if (!offered)
            return;
        Assert.Equal(1, run.Prefs.GetDailyRewardIsShowedToday());

        // Declined, then a day passes while the game runs: not again in this run.
        run.Panel.Close(0);
        // Two days on, the date alone would allow a chest. The panel stays hidden because it was
        // already considered in this run.
        run.World.Runtime.Clock.Advance(TimeSpan.FromDays(2));
        run.Panel.TryShowPanel();
        Assert.False(run.Shown);
        Assert.Equal(0, run.Prefs.GetMoney());
    }
}
