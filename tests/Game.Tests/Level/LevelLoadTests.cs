/*
 * Follows the LevelManager through real scene changes: loading the saved next level, restarting
 * the current one, and giving back a power that was lent for the level. Each test loads a scene
 * from a FlowWorld, triggers the change through the hub or the manager, steps a frame so that it
 * takes effect, and then inspects the active scene, the preferences and the lent-gun probe.
 * FlowWorld is disposed after each test.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class LevelLoadTests : IDisposable
{
    /// <summary>
    /// Saved level numbers index this list, where L1 is 0 and L2 is 1. The scene list below
    /// differs, because it begins with 0Preload.
    /// </summary>
    private static readonly PlayableLevels List = FlowWorld.Levels(("L1", true), ("L2", true));

    private readonly FlowWorld flow = new(
        ("0Preload", _ => { }
    ),
        ("L1", WithTryOffer(FlowWorld.LevelScene(List))),
        ("L2", WithTryOffer(FlowWorld.LevelScene(List))));

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Wraps a scene builder so that the scene also holds a LentGunProbe, added after the normal
    /// level objects.
    /// </summary>
    private static Action<Scene> WithTryOffer(Action<Scene> build) => scene =>
    {
        build(scene);
        scene.CreateObject("TryOffer").AddComponent<LentGunProbe>();
    };

    private LevelManager Load(string scene)
    {
        Assert.True(flow.Runtime.Scenes.LoadSceneNow(scene));
        flow.World.Step();
        return flow.Runtime.FindObjectOfType<LevelManager>()!;
    }

    [Fact]
    public void TheHubsNextSceneEventLoadsTheSavedLevelAndReportsThePowerStatistics()
    {
        flow.BindServices();
        flow.Prefs.SetCurrentLevel(1);
        Load("L1");
        var panel = flow.Runtime.FindObjectOfType<LentGunProbe>()!;
        panel.tj_power = "FireGun";
        panel.tj_progress = "40";

        Observer.Instance!.OnLoadNextScene();
        flow.World.Step();

        Assert.Equal("L2", flow.Runtime.Scenes.ActiveScene!.Name);
        var entry = flow.Events.Entries.Single(e => e.Name == "self_power");
        Assert.Equal([new("power", "FireGun"), new("progress", "40")], entry.Attributes);
        Assert.Equal(string.Empty, panel.tj_power);
        // The load message arrives among the errors although nothing failed, so this test cannot
        // demand an empty error list.
        Assert.Contains(flow.World.Errors, e => e == " LoadNextScene ==== L2");
        flow.World.AssertNoExceptions();
    }

    [Fact]
    public void RestartReloadsTheSameSceneAndLeavesTheSavedLevelAlone()
    {
        // The saved level is L1 while L2 is being played, so a restart that followed the saved
        // number would end in the wrong scene.
        flow.Prefs.SetCurrentLevel(0);
        var before = Load("L2");

        Observer.Instance!.OnRestartScene();
        flow.World.Step();

        var after = flow.Runtime.FindObjectOfType<LevelManager>()!;
        Assert.Equal("L2", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.NotSame(before, after);
        Assert.False(before.IsAlive);
        Assert.Equal(0, flow.Prefs.GetCurrentLevel());
        flow.World.AssertNoExceptions();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALentPowerIsGivenBackOnceWhicheverWayTheLevelEnds(bool nextLevel)
    {
        var manager = Load("L1");
        var offer = flow.Runtime.FindObjectOfType<LentGunProbe>()!;
        // Sets up the state of a running try: IceGun is lent and unlocked, and StoneGun is the gun
        // to return to.
        offer.UseTryGun = true;
        offer.TriedGun = GunType.IceGun;
        offer.BeforeGun = GunType.StoneGun;
        flow.Prefs.SetGunUnlocked(GunType.IceGun, true);
        var changes = new List<GunType>();
        Observer.Instance!.OnChangeGun += changes.Add;

        if (nextLevel)
            manager.LoadNextScene();
        else
            manager.RestartScene();
        flow.World.Step();

        Assert.False(flow.Prefs.IsGunUnlocked(GunType.IceGun));
        // The default of -1 tells a progress that was written as 0 from one that was never stored.
        Assert.Equal(0, flow.Prefs.GetInt("IceGunProgress", -1));
        Assert.Equal(GunType.StoneGun, flow.Prefs.GetLastSelectedGun());
        // Leaving for the next level tells the live hub; on a restart the hub is unloading with the scene.
        if (nextLevel)
            Assert.Equal([GunType.StoneGun], changes);
        Assert.False(offer.UseTryGun);
        flow.World.AssertNoExceptions();
    }
}
