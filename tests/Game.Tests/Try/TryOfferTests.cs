/*
 * Plays the power trial and the hand skin trial and checks what they leave behind. Most tests
 * click the try-offer prefab in a StartScreenWorld, where a video stays open until EndVideo ends
 * it. The theory on returning a lent power builds two small levels in a FlowWorld instead, because
 * it must leave one scene and look at the next. TryUseGunPanel.timerCount is static and outlives a
 * world, so both set-ups zero it before they build anything.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;
using Palmstorm.Game.Tests.Progression;
using Palmstorm.Game.Tests.Upgrades;
using Palmstorm.Game.Try;

namespace Palmstorm.Game.Tests.Try;

/// <summary>The power and skin trials of the shipped start screen, and the lent power given back on every way out of a level.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TryOfferTests
{
    private const string Prefab = "prefabs/Try/TryOffers";

    /// <summary>
    /// The count of starts is zeroed first, as a value left by an earlier test would shift which
    /// start brings the offer. The time scale is set to 1 so that a later 0 can be put down to the
    /// offer. A null unready list means that no placement is held back.
    /// </summary>
    private static StartScreenWorld World(int uiLevel, IReadOnlyCollection<string>? unready = null)
    {
        TryUseGunPanel.timerCount = 0;
        var w = new StartScreenWorld(Prefab, uiLevel, unready: unready);
        w.World.Runtime.Time.TimeScale = 1f;
        return w;
    }

    [Fact]
    public void ThePowerOfferStopsTheGameAtTheFirstAndEveryThirdStartFromLevelSixAndDecliningResumesIt()
    {
        using var w = World(uiLevel: 6);
        var offer = w.Find<TryUseGunPanel>();
        var time = w.World.Runtime.Time;
        w.Observer.OnStartGame();
        w.World.Step();
        Assert.True(offer.IsShown);
        Assert.Equal(0f, time.TimeScale);
        // The power put on offer is one the player cannot use yet.
        Assert.False(GunProgress.IsGunUnlockedToUse(offer.tryGunProgression!.gunToGet));

        // The decline button grows in only after a moment of real time, which passes while the game stands still.
        w.World.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, offer.closeBtn!.LocalScale);
        // About 2.5 seconds have now passed since the offer came up, so the button has grown and
        // can be pressed at its centre.
        w.World.StepSeconds(1.5f);
        w.Click(offer.closeButton!);
        Assert.False(offer.IsShown);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(offer.UseTryGun);

        // The start above was number 1. Starts 2 and 3 bring no offer and start 4 does, which
        // gives false, false, true and a count of 4. An offer that shows is hidden by hand, so it
        // cannot be mistaken for one brought by a later start.
        var shown = new List<bool>();
        for (var start = 2; start <= 4; start++)
        {
            w.Observer.OnStartGame();
            w.World.Step();
            shown.Add(offer.IsShown);
            if (offer.IsShown)
                offer.Hide();
        }
        Assert.Equal([false, false, true], shown);
        Assert.Equal(4, TryUseGunPanel.timerCount);
        w.World.AssertNoExceptions();
    }

    /// <summary>
    /// Each case has a single reason for no offer: level 5 comes too early though its video is
    /// ready, and level 6 is late enough but has no TryGun video. The time scale must stay at 1 in
    /// both, or the game would stand still with no window to close.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void BeforeLevelSixOrWithoutAReadyVideoThereIsNoOffer(int uiLevel, bool unready)
    {
        using var w = World(uiLevel, unready ? [AdPlacements.TryGun] : null);
        w.Observer.OnStartGame();
        w.World.Step();
        Assert.False(w.Find<TryUseGunPanel>().IsShown);
        Assert.Equal(1f, w.World.Runtime.Time.TimeScale);
        // Only starts from level six count, shown or not.
        Assert.Equal(uiLevel >= 6 ? 1 : 0, TryUseGunPanel.timerCount);
    }

    [Fact]
    public void OnlyAWatchedVideoLendsThePowerAndTheGameGoesOnAfterIt()
    {
        using var w = World(uiLevel: 6);
        // Selected before the start, because the trial has to remember this power as BeforeGun.
        w.Prefs.SetLastSelectedGun(GunType.FireGun);
        var offer = w.Find<TryUseGunPanel>();
        var changes = new List<GunType>();
        w.Observer.OnChangeGun += changes.Add;
        w.Observer.OnStartGame();
        w.World.Step();
        var gun = offer.tryGunProgression!.gunToGet;
        // The window pops in over a moment of real time.
        w.World.StepSeconds(0.5f);

        // A video closed early leaves the offer open, the game stopped and the power locked, and
        // the same button can then open a second video.
        w.Click(offer.videoButton!);
        w.EndVideo(watchedToEnd: false);
        Assert.True(offer.IsShown);
        Assert.Equal(0f, w.World.Runtime.Time.TimeScale);
        Assert.False(w.Prefs.IsGunUnlocked(gun));

        w.Click(offer.videoButton!);
        w.EndVideo(watchedToEnd: true);
        Assert.False(offer.IsShown);
        Assert.Equal(1f, w.World.Runtime.Time.TimeScale);
        Assert.True(offer.UseTryGun && offer.Tj_UseTryGun);
        Assert.Equal((gun, GunType.FireGun), (offer.TriedGun, offer.BeforeGun));
        Assert.Equal(gun, w.Prefs.GetLastSelectedGun());
        // Exactly one change in the list also proves that the abandoned first video raised no
        // event.
        Assert.Equal([gun], changes);
        Assert.Contains(w.EventsNamed("universal_skin_click"), e => e.Attribute("elements") == "plasma_" + (int)gun);
        w.World.AssertNoExceptions();
    }

    /// <summary>
    /// Level 1 lies four below 5, just as 5 lies four below 9, so its case shows that the series
    /// begins at 5 and not earlier. Level 6 falls between two offers.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(1, false)]
    [InlineData(6, false)]
    public void TheSkinOfferComesOnLevelsFiveNineThirteenAndDressesTheHandsOnlyForAWatchedVideo(int uiLevel, bool offered)
    {
        using var w = World(uiLevel);
        var skins = new List<HandsSkin>();
        w.Observer.OnChangeHandSkin += skins.Add;
        w.World.Step(2);
        var panel = w.Find<TryHandSkinPanel>();
        Assert.Equal(offered, panel.container!.ActiveSelf);
        if (!offered)
            return;
        // Asked for before the video runs, then compared with the skin that the change event
        // carries.
        var next = HandsSkinProgress.NextHandsSkinToUnlockToShop();
        w.Click(panel.rewardedPanel!.getRewardButton!);
        w.EndVideo(watchedToEnd: true);
        Assert.Equal([next], skins);
        Assert.False(panel.container.ActiveSelf);
        // Nothing is stored: the next scene wears the equipped skin again.
        Assert.Equal(HandsSkin.Standard, w.Prefs.GetLastSelectedHandSkin());
        Assert.False(w.Prefs.IsHandsSkinUnlocked(next));
    }

    /// <summary>
    /// Two levels, so that a win in L1 has a next level to go to.
    /// </summary>
    private static readonly PlayableLevels List = FlowWorld.Levels(("L1", true), ("L2", true));

    /// <summary>
    /// Builds on the scene that FlowWorld makes and adds progress, wallet, statistics, win panel
    /// and the offer. L1 and L2 both use it, so the scene arrived in has its own set of these
    /// objects.
    /// </summary>
    private static void Level(Scene scene)
    {
        FlowWorld.LevelScene(List)(scene);
        var core = scene.CreateObject("Progress");
        // Kept inactive while it is put together, so that progressionData is set before the
        // components on it become active.
        core.SetActive(false);
        // IceGun alone has a number other than 0, and it is the power that the theory below sees
        // lent and taken back.
        core.AddComponent<PlayerProgress>().progressionData = ProgressionWorld.Data(guns: [(GunType.FireGun, 0), (GunType.StoneGun, 0), (GunType.IceGun, 3)]);
        core.AddComponent<GunProgress>();
        core.AddComponent<PlayerWallet>();
        core.SetActive(true);
        scene.CreateObject("Statistics").AddComponent<ChannelStatistics>();
        scene.CreateObject("WinPanel").AddComponent<WinPanel>();
        var trial = scene.CreateObject("TryOffer");
        var offer = trial.AddComponent<TryUseGunPanel>();
        // No video button is wired to this hand-made offer, which is why the theory calls
        // TryUseGun itself.
        offer.panel = scene.CreateObject("Panel", trial.Transform);
        offer.bg = scene.CreateObject("Backdrop", trial.Transform);
        offer.panel.SetActive(false);
        offer.bg.SetActive(false);
    }

    /// <summary>
    /// StoneGun is selected and IceGun is lent, then the level is left in one of three ways. The
    /// loan must be undone in the preferences, in the flag of the offer and in the file on disk.
    /// </summary>
    [Theory]
    [InlineData("win then next")]
    [InlineData("loss then restart")]
    [InlineData("another scene")]
    public void TheLentPowerIsGivenBackOnEveryWayOutOfTheLevel(string wayOut)
    {
        TryUseGunPanel.timerCount = 0;
        using var flow = new FlowWorld(("L1", Level), ("L2", Level));
        flow.BindServices();
        flow.Prefs.SetCurrentUILevel(6);
        flow.Prefs.SetLastSelectedGun(GunType.StoneGun);
        Assert.True(flow.Runtime.Scenes.LoadSceneNow("L1"));
        flow.World.Step();
        // Both are held from the first scene. Comparing hub with the later Observer.Instance
        // proves that a new scene came, and offer is the old panel, whose flag must have been
        // cleared.
        var hub = Observer.Instance!;
        var offer = TryUseGunPanel.Instance!;
        hub.OnStartGame();
        flow.World.Step();
        Assert.True(offer.IsShown);
        offer.TryUseGun();
        // The loan is checked once the offer has closed, however many frames that takes.
        flow.StepUntil(() => !offer.IsShown);
        Assert.True(offer.UseTryGun);
        Assert.True(flow.Prefs.IsGunUnlocked(GunType.IceGun));

        switch (wayOut)
        {
            case "win then next":
                hub.CallOnWinLevel(0f);
                flow.World.Step(2);
                flow.Runtime.FindObjectOfType<WinPanel>()!.Next();
                break;
            case "loss then restart":
                hub.CallOnLoseLevel();
                flow.World.Step();
                flow.Runtime.FindObjectOfType<WinPanel>()!.Restart();
                break;
            // Neither a win nor a loss is called here, so the return cannot depend on the level
            // end.
            default:
                flow.Runtime.Scenes.LoadScene("L2");
                break;
        }
        flow.World.Step(2);

        Assert.NotSame(hub, Observer.Instance);
        Assert.False(flow.Prefs.IsGunUnlocked(GunType.IceGun));
        Assert.Equal(GunType.StoneGun, flow.Prefs.GetLastSelectedGun());
        Assert.False(offer.UseTryGun);
        // The level end reported the try, whichever it was; the store on disk already holds the return.
        if (wayOut != "another scene")
        {
            // Single fails on a second report as well as on a missing one. The event must still
            // name IceGun, although the power has been given back by the time it is read.
            var levelEnd = flow.Events.Entries.Single(e => e.Name == "self_inGame");
            Assert.Equal(("1", "IceGun"), (levelEnd.Attribute("try"), levelEnd.Attribute("try_power")));
        }
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(flow.Folder, "prefs.json")));
        Assert.Equal(0, stored.RootElement.GetProperty("IceGunProgress").GetInt32());
        Assert.Equal((int)GunType.StoneGun, stored.RootElement.GetProperty("LastSelectedGun").GetInt32());
        flow.World.AssertNoExceptions();
    }

    /// <summary>
    /// The unlock itself must end the loan: UseTryGun falls to false while the power stays
    /// unlocked. If the flag stayed set, a power now owned would still count as lent.
    /// </summary>
    [Fact]
    public void APowerLentAndThenUnlockedForGoodInTheSameLevelIsKept()
    {
        using var w = World(uiLevel: 6);
        var offer = w.Find<TryUseGunPanel>();
        w.Observer.OnStartGame();
        w.World.StepSeconds(0.5f);
        w.Click(offer.videoButton!);
        w.EndVideo(watchedToEnd: true);
        var gun = offer.TriedGun;
        Assert.True(offer.UseTryGun);
        // The level end's unlock video gives the same power for good.
        GunProgress.Instance!.UnlockGunToUse(gun);
        Assert.False(offer.UseTryGun);
        Assert.True(w.Prefs.IsGunUnlocked(gun));
    }
}
