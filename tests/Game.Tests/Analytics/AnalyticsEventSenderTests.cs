using Palmstorm.Game.Analytics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Analytics;

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsEventSenderTests
{
    private sealed class Level : IDisposable
    {
        public Level(int uiLevel, float resumeDelay = 0.5f)
        {
            World = new TestWorld();
            World.Runtime.Preferences.SetCurrentUILevel(uiLevel);
            Services = OutsideServices.CreateStandIns(new ServiceSettings { StartUpDelay = 0f, ResumeDelay = resumeDelay }, World.Runtime);
            // The services are bound and the UI level stored before the sender is created, so it
            // finds both when it starts.
            GameServices.Bind(World.Runtime, Services);
            var scene = World.Runtime.Scenes.CreateScene("Level3");
            Observer = scene.CreateObject("Observer").AddComponent<Observer>();
            Sender = scene.CreateObject("Analytics").AddComponent<AnalyticsEventSender>();
            World.Step();
        }

        public TestWorld World { get; }

        public OutsideServices Services { get; }

        public Observer Observer { get; }

        public AnalyticsEventSender Sender { get; }

        /// <summary>
        /// Evaluated anew at each read, so it includes events recorded after the Level was built.
        /// </summary>
        public IEnumerable<(string Name, string? Level, string? LevelName)> Publisher =>
            Services.Events.Entries.Where(e => e.Service == ServiceNames.Publisher && e.Name.StartsWith("level_", StringComparison.Ordinal))
                .Select(e => (e.Name, e.Attribute("level"), e.Attribute("levelName")));

        public void Dispose()
        {
            // Unbinds first, so the static binding never points at disposed services.
            GameServices.Bind(null, null);
            Services.Dispose();
        }
    }

    [Theory]
    [InlineData(true, "level_completed")]
    [InlineData(false, "level_failed")]
    public void TheLevelsStartAndEndGoToThePublisherWithItsNameAndTheGameWaitsForTheResume(bool win, string end)
    {
        using var level = new Level(7);
        // The name joins the UI level and the scene name, which may differ: UI level 7 is played
        // in scene Level3 here.
        Assert.Equal("7_Level3", level.Sender.CurrentLevelName);

        level.Observer.OnStartGame();
        if (win)
            level.Observer.CallOnWinLevel();
        else
            level.Observer.CallOnLoseLevel();
        level.World.Step();

        Assert.Equal([("level_started", "7", "7_Level3"), (end, "7", "7_Level3")], level.Publisher);
        Assert.Equal(0f, level.World.Runtime.Time.TimeScale);
        // The end event holds the game until the publisher's resume, set to 0.5 s; 0.6 s is just
        // past it.
        level.World.StepSeconds(0.6f);
        Assert.Equal(1f, level.World.Runtime.Time.TimeScale);
        // Counted again after the resume, so resuming must not send the end event a second time.
        Assert.Equal(1, level.Services.Events.Entries.Count(e => e.Name == end));
    }

    [Fact]
    public void UnlocksAndChoicesAreDesignEventsNamedByThePowerOrSkin()
    {
        using var level = new Level(1);

        level.Observer.OnPlayerUnlockedGun(GunType.WaterGun);
        level.Observer.OnPlayerSelectedGun(GunType.FireGun);
        level.Observer.OnPlayerUnlockedHandsSkin(HandsSkin.Tanos);
        level.Observer.OnPlayerSelectedHandsSkin(HandsSkin.Beast);

        var design = level.Services.Events.Entries.Where(e => e.Service == ServiceNames.Analytics).Select(e => e.Name);
        Assert.Equal(["Unlocked_Element_WaterGun", "Selected_Element_FireGun", "Unlocked_Skin_Tanos", "Selected_Skin_Beast"], design);
    }

    [Fact]
    public void ADisabledSenderSendsNothing()
    {
        using var level = new Level(2);
        // Disabled after its first frame, so the sender has already started and must still stay
        // silent when the Observer reports.
        level.Sender.Enabled = false;

        level.Observer.OnStartGame();
        level.Observer.OnPlayerSelectedGun(GunType.IceGun);

        Assert.Empty(level.Publisher);
        Assert.DoesNotContain(level.Services.Events.Entries, e => e.Service == ServiceNames.Analytics);
    }
}
