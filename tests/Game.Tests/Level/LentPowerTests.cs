using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Level;

/// <summary>
/// A power lent for one level, through the hub's real order: the level-end statistics run (and clear their own
/// mark) before the level flow gives the power back, whichever way the level ends.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LentPowerTests : IDisposable
{
    private static readonly PlayableLevels List = FlowWorld.Levels(("L1", true), ("L2", true));

    private readonly FlowWorld flow = new(("L1", Level), ("L2", Level));

    public void Dispose() => flow.Dispose();

    private static void Level(Scene scene)
    {
        FlowWorld.LevelScene(List)(scene);
        scene.CreateObject("Statistics").AddComponent<ChannelStatistics>();
        scene.CreateObject("WinPanel").AddComponent<WinPanel>();
        scene.CreateObject("TryOffer").AddComponent<LentGunProbe>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALentPowerIsReportedAsTriedAndThenGivenBackAfterAWinOrALoss(bool win)
    {
        flow.BindServices();
        flow.Prefs.SetLastSelectedGun(GunType.StoneGun);
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("L1"));
        flow.World.Step();
        var hub = Observer.Instance!;
        var offer = flow.Runtime.FindObjectOfType<LentGunProbe>()!;
        // What the offer does when its video pays out.
        offer.UseTryGun = true;
        offer.Tj_UseTryGun = true;
        offer.TriedGun = GunType.IceGun;
        offer.BeforeGun = GunType.StoneGun;
        flow.Prefs.SetGunUnlocked(GunType.IceGun, true);
        flow.Prefs.SetLastSelectedGun(GunType.IceGun);
        var changes = new List<GunType>();
        hub.OnChangeGun += changes.Add;
        hub.OnStartGame();

        if (win)
        {
            hub.CallOnWinLevel(0f);
            flow.World.Step(2);
        }
        else
        {
            hub.CallOnLoseLevel();
            flow.World.Step();
        }
        // The statistics went out with the try, and only their mark is cleared: the power is still lent.
        var levelEnd = flow.Events.Entries.Single(e => e.Name == "self_inGame");
        Assert.Equal(("1", "IceGun"), (levelEnd.Attribute("try"), levelEnd.Attribute("try_power")));
        Assert.False(offer.Tj_UseTryGun);
        Assert.True(offer.UseTryGun);
        Assert.True(flow.Prefs.IsGunUnlocked(GunType.IceGun));

        // The win panel's next button, or its restart button.
        var winPanel = flow.Runtime.FindObjectOfType<WinPanel>()!;
        if (win)
            winPanel.Next();
        else
            winPanel.Restart();
        flow.World.Step();

        Assert.Equal(win ? "L2" : "L1", flow.Runtime.Scenes.ActiveScene!.Name);
        Assert.NotSame(hub, Observer.Instance);
        Assert.False(flow.Prefs.IsGunUnlocked(GunType.IceGun));
        Assert.Equal(GunType.StoneGun, flow.Prefs.GetLastSelectedGun());
        // Leaving for the next level tells the live hub; on a restart the hub is unloading with the scene.
        Assert.Equal(win ? [GunType.StoneGun] : [], changes);
        Assert.False(offer.UseTryGun);
        flow.World.AssertNoExceptions();
    }
}
