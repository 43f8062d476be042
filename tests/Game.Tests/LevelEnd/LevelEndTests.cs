/*
 * Plays the end of a level on a headless host, from the win or loss to the request for the next
 * scene or a restart, checking money, power progress, visible panels and ad requests on the way. A
 * test builds a LevelEndWorld, calls Win or Lose, then alternates stepped time with clicks and
 * video endings. That order matters: Click fails on a button that is not shown yet, and a video
 * pays when it ends, not when it is requested. The bound services and the static fields of
 * RewardedPanel and GunProgressPanel outlive a single world, so the LevelEndWorld constructor sets
 * them up before it creates the prefab.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.LevelEnd;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which this class needs
/// because the bound services and the offers' static counters are shared by the whole process.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelEndTests
{
    private static string TextOf(Text? text) => text!.Content;

    /// <summary>
    /// Key down and key up get a frame each, so a control that reads the key per frame sees a full
    /// press and then a release.
    /// </summary>
    private static void PressEnter(LevelEndWorld w)
    {
        w.World.Input.KeyDown(Key.Enter);
        w.World.Step();
        w.World.Input.KeyUp(Key.Enter);
        w.World.Step();
    }

    /// <summary>
    /// Switches the reward button on by hand, in place of waiting for a video to become available;
    /// Click would otherwise fail its check that the button is shown.
    /// </summary>
    private static void MakeVideoReady(RewardedPanel panel) => panel.getRewardButton!.GameObject.SetActive(true);

    /// <summary>
    /// The plain route through a win: the reward stays an offer until the player declines the
    /// doubling, is credited at that click, and is not credited again by the next button.
    /// </summary>
    [Fact]
    public void AWinShowsTheBannerTheCountUpAndTheDoublingOfferThenTheDeclineCreditsOnceAndLeadsToTheNextButton()
    {
        var w = new LevelEndWorld(uiLevel: 1);
        var money = w.Money;
        w.Win();

        Assert.True(w.WinPanel.winBanner!.ActiveSelf);
        Assert.True(w.Find<PlayerProgressViewer>().panel!.Enabled);
        Assert.True(w.Multiplier.GameObject.ActiveInHierarchy);
        // The two enemies are worth 10 and 20 coins, so doubling offers 30 more.
        Assert.Equal("+30", TextOf(w.Find<RewardMultiplierPanel>().AdditionalRewardText));
        Assert.False(w.WinPanel.nextButton!.GameObject.ActiveSelf);
        Assert.False(w.GunPanel.container!.ActiveSelf);
        Assert.False(w.WinPanel.restartButton!.GameObject.ActiveSelf);

        // The figures count up over a second and end exactly on the enemies and the coins.
        w.World.StepSeconds(0.45f);
        // The text carries a one-character prefix, as in "x30", which is cut off before parsing.
        // The bounds 1 and 29 prove that the figure is between its start and its end, so a text
        // that jumped straight to 30 would fail.
        var midway = int.Parse(TextOf(w.Stats.rewardForCurrentLevelText)[1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 1, LevelEndWorld.Reward - 1);
        w.World.StepSeconds(0.6f);
        Assert.Equal(("x2", "x30"), (TextOf(w.Stats.defeatedEnemiesCountText), TextOf(w.Stats.rewardForCurrentLevelText)));
        Assert.Equal(money, w.Money);

        // Brings the time since the win to about two seconds, by which point the decline button
        // must be up for Click to accept it.
        w.World.StepSeconds(1f);
        w.Click(w.Multiplier.noThanksButton!);

        Assert.Equal(money + LevelEndWorld.Reward, w.Money);
        Assert.False(w.Find<RewardMultiplierPanel>().GameObject.ActiveSelf);
        Assert.False(w.Stats.defeatedEnemiesCountText!.GameObject.ActiveSelf);
        Assert.True(w.WinPanel.nextButton.GameObject.ActiveSelf);
        Assert.True(w.GunPanel.container.ActiveSelf);
        // The win moved the UI level from 1 to 2, below the first level with offers, so the power
        // panel comes up with its progress alone and the next button leads on.
        Assert.False(w.GunPanel.boostRewardedPanel!.GameObject.ActiveSelf);
        Assert.False(w.GunPanel.unlockRewardedPanel!.GameObject.ActiveSelf);

        // One of three wins towards the ice power, counted up to its percentage.
        w.World.StepSeconds(2f);
        Assert.Equal("33%", TextOf(w.GunPanel.nextGunProgress!.progressText));
        // The bar's value counts wins, not a fraction: 1 of 3 here, while the text beside it shows
        // 33%.
        Assert.Equal(1f, w.GunPanel.nextGunProgress.CurrentValue);

        w.Click(w.WinPanel.nextButton);
        Assert.Equal(1, w.NextSceneLoads);
        Assert.False(w.WinPanel.GameObject.ActiveSelf);
        Assert.Equal(money + LevelEndWorld.Reward, w.Money);
    }

    [Fact]
    public void AWatchedDoublingVideoPaysTwiceCountsTheFiguresOnAndShowsThePowerPanelOneAndAHalfSecondsLater()
    {
        var w = new LevelEndWorld(uiLevel: 1);
        var money = w.Money;
        w.Win();
        w.World.StepSeconds(1.2f);
        MakeVideoReady(w.Multiplier);
        w.Click(w.Multiplier.getRewardButton!);
        // Asking for the video pays nothing yet; the channel holds it on screen until the test
        // ends it.
        Assert.Equal(money, w.Money);

        w.RewardedVideoPaysOut();
        Assert.Equal(money + (2 * LevelEndWorld.Reward), w.Money);
        Assert.True(w.Multiplier.GameObject.ActiveSelf);

        // While the stats climb from 30 to 60, the offer's own figure runs down from 30 to 0, so
        // halfway it must lie strictly between the two.
        w.World.StepSeconds(0.5f);
        var offer = int.Parse(TextOf(w.Find<RewardMultiplierPanel>().AdditionalRewardText), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(offer, 1, LevelEndWorld.Reward - 1);
        w.World.StepSeconds(0.6f);
        Assert.Equal("0", TextOf(w.Find<RewardMultiplierPanel>().AdditionalRewardText));
        Assert.Equal("x60", TextOf(w.Stats.rewardForCurrentLevelText));
        // About 1.1 seconds have passed since the payout, so the power panel must still be hidden;
        // the next half second carries the time past the 1.5 second mark.
        Assert.False(w.GunPanel.container!.ActiveSelf);

        w.World.StepSeconds(0.5f);
        Assert.True(w.GunPanel.container.ActiveSelf);
        Assert.True(w.WinPanel.nextButton!.GameObject.ActiveSelf);

        // A late failure answer of the same request pays nothing more.
        w.RewardedVideoFails();
        Assert.Equal(money + (2 * LevelEndWorld.Reward), w.Money);
    }

    /// <summary>
    /// The first answer settles the reward. After the failure the player gets 30 coins, and the
    /// payout that follows must not turn that into 60 or more.
    /// </summary>
    [Fact]
    public void AFailedDoublingVideoCreditsThePlainRewardOnce()
    {
        var w = new LevelEndWorld(uiLevel: 1);
        var money = w.Money;
        w.Win();
        MakeVideoReady(w.Multiplier);
        w.Click(w.Multiplier.getRewardButton!);

        w.RewardedVideoFails();
        w.RewardedVideoPaysOut();

        Assert.Equal(money + LevelEndWorld.Reward, w.Money);
        Assert.True(w.GunPanel.container!.ActiveSelf);
    }

    /// <summary>
    /// Progress runs 0 to 1 by the win, then to 2 and 3 by the two videos. With five levels needed
    /// the power stays unfinished, so the offer closes because its videos are used up, not because
    /// the goal is reached.
    /// </summary>
    [Fact]
    public void FromTheSixthLevelTheBoostOfferTakesTwoVideosThenClosesTwoRealSecondsLater()
    {
        var w = new LevelEndWorld(uiLevel: 5, gunProgress: 0, iceGunLevels: 5);
        w.Win();
        w.World.StepSeconds(2.1f);
        w.Click(w.Multiplier.noThanksButton!);
        Assert.Equal(6, w.UiLevel);

        var boost = w.GunPanel.boostRewardedPanel!;
        // While an offer is up the next button stays hidden, so the offer's own buttons are the
        // way on.
        Assert.False(w.WinPanel.nextButton!.GameObject.ActiveSelf);
        Assert.True(boost.GameObject.ActiveInHierarchy);
        MakeVideoReady(boost);

        w.Click(boost.getRewardButton!);
        w.RewardedVideoPaysOut();
        Assert.Equal(2, GunProgress.NextGunProgress());
        Assert.True(boost.GameObject.ActiveSelf);
        Assert.Equal("继续增加10%", TextOf(boost.btnText));
        Assert.Equal(("IceGun", "1"), (GunProgressPanel.tj_power, GunProgressPanel.tj_progress));

        w.Click(boost.getRewardButton!);
        w.RewardedVideoPaysOut();
        Assert.Equal(3, GunProgress.NextGunProgress());
        Assert.False(boost.GameObject.ActiveSelf);
        // The counter is back at zero after the second video, ready for the next offer.
        Assert.Equal(("IceGun", "2", 0), (GunProgressPanel.tj_power, GunProgressPanel.tj_progress, RewardedPanel.videoCount));

        // Stopping game time shows that the closing delay runs on real time: nothing loads after
        // 1.9 seconds, and the load comes once two seconds have passed.
        w.World.Runtime.Time.TimeScale = 0f;
        w.World.StepSeconds(1.9f);
        Assert.Equal(0, w.NextSceneLoads);
        w.World.StepSeconds(0.2f);
        Assert.Equal(1, w.NextSceneLoads);
        Assert.False(w.GunPanel.container!.ActiveSelf);
    }

    /// <summary>
    /// Progress starts at 1 of 3, the win makes it 2 and one boost video completes it. That puts
    /// the power in the shop but does not yet let the player use it; the unlock video does that.
    /// </summary>
    [Fact]
    public void ABoostThatFinishesThePowerSwitchesToTheUnlockOfferWhoseVideoGivesThePower()
    {
        var w = new LevelEndWorld(uiLevel: 7, gunProgress: 1, iceGunLevels: 3);
        w.Win();
        w.World.StepSeconds(2.1f);
        w.Click(w.Multiplier.noThanksButton!);
        var boost = w.GunPanel.boostRewardedPanel!;
        MakeVideoReady(boost);
        w.Click(boost.getRewardButton!);
        w.RewardedVideoPaysOut();

        var unlock = w.GunPanel.unlockRewardedPanel!;
        Assert.Equal("3", GunProgressPanel.tj_progress);
        Assert.True(GunProgress.IsGunUnlockedToShop(GunType.IceGun));
        Assert.False(boost.GameObject.ActiveSelf);
        Assert.True(unlock.GameObject.ActiveInHierarchy);
        // Gives the percentage time to count up to its final value before the text is read.
        w.World.StepSeconds(2f);
        Assert.Equal("100%", TextOf(w.GunPanel.nextGunProgress!.progressText));

        MakeVideoReady(unlock);
        w.Click(unlock.getRewardButton!);
        w.RewardedVideoPaysOut();
        Assert.True(GunProgress.IsGunUnlockedToUse(GunType.IceGun));
        Assert.False(unlock.GameObject.ActiveSelf);
        w.World.StepSeconds(1.9f);
        Assert.Equal(0, w.NextSceneLoads);
        w.World.StepSeconds(0.2f);
        Assert.Equal(1, w.NextSceneLoads);
    }

    /// <summary>
    /// Builds two worlds in a row to check what the static video counter carries from one level to
    /// the next. The second world keeps the counter instead of clearing it, so a count left over
    /// from the finished power would make its first video pass for a second one.
    /// </summary>
    [Fact]
    public void AfterABoostFinishedThePowerTheNextLevelsFirstBoostIsAFirstOneAgain()
    {
        // One boost video finishes the ice power.
        var first = new LevelEndWorld(uiLevel: 7, gunProgress: 1, iceGunLevels: 3);
        first.Win();
        first.World.StepSeconds(2.1f);
        first.Click(first.Multiplier.noThanksButton!);
        MakeVideoReady(first.GunPanel.boostRewardedPanel!);
        first.Click(first.GunPanel.boostRewardedPanel!.getRewardButton!);
        first.RewardedVideoPaysOut();
        Assert.Equal("3", GunProgressPanel.tj_progress);

        // The next level of the run offers a boost towards the next power: its first video plays the first
        // placement and leaves the offer up for a second one.
        var next = new LevelEndWorld(uiLevel: 8, gunProgress: 0, iceGunLevels: 5, laterInTheRun: true);
        next.Win();
        next.World.StepSeconds(2.1f);
        next.Click(next.Multiplier.noThanksButton!);
        var boost = next.GunPanel.boostRewardedPanel!;
        MakeVideoReady(boost);
        next.Click(boost.getRewardButton!);
        // The decline of the doubling opened the channel's card first; the player closes it.
        while (next.Channel.CurrentShowing is { Kind: AdKind.Interstitial } card)
            next.Channel.Finish(card, watchedToEnd: false);
        // Checked while the video is still on screen, since ending it clears the showing that
        // holds the placement name.
        Assert.Equal(GunProgressPanel.MissionPlacement, next.Channel.CurrentShowing?.Placement);
        next.RewardedVideoPaysOut();

        Assert.Equal(1, RewardedPanel.videoCount);
        Assert.True(boost.GameObject.ActiveSelf);
        Assert.Equal("继续增加10%", TextOf(boost.btnText));
        Assert.Equal(0, next.NextSceneLoads);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2100)]
    [InlineData(1080, 2160)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void WhileTheNativeSquareIsUpEveryButtonThePlayerCanPressSitsAboveIt(int width, int height)
    {
        // The square is the channel's own view over the game: a button under it could not be pressed, and the
        // win or loss would never lead on.
        var square = OriginAdsRect.SquareFor(width, height, OfferAds.LoadMsgRate, out _)!.Value;
        // The ad square is measured from the top of the screen and button rectangles from the
        // bottom, so its top edge is flipped first. On a screen 960 high, a top edge 600 down
        // becomes 360 up, and a button must start above 360.
        var squareTop = height - square.Top;
        void AssertAbove(LevelEndWorld w, Button button)
        {
            Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
            var r = button.RectTransform().ScreenRect;
            Assert.True(r.Y > squareTop && r.Y + r.Height < height, $"{button.Name} spans {r.Y}..{r.Y + r.Height} of {height}, the square reaches {squareTop}");
        }

        var win = new LevelEndWorld(uiLevel: 1);
        // The size is set before the win, so the frames stepped afterwards lay the panels out for
        // the screen under test.
        win.World.Runtime.Input.ScreenWidth = width;
        win.World.Runtime.Input.ScreenHeight = height;
        win.Win();
        win.World.StepSeconds(2.1f);
        MakeVideoReady(win.Multiplier);
        win.World.Step();
        AssertAbove(win, win.Multiplier.getRewardButton!);
        AssertAbove(win, win.Multiplier.noThanksButton!);

        var loss = new LevelEndWorld(uiLevel: 1);
        loss.World.Runtime.Input.ScreenWidth = width;
        loss.World.Runtime.Input.ScreenHeight = height;
        loss.Lose();
        loss.World.Step();
        AssertAbove(loss, loss.WinPanel.restartButton!);
    }

    /// <summary>
    /// Goes through a complete win with the doubling video, so the places that look for the missing
    /// parts are passed, and then counts one warning per missing part.
    /// </summary>
    [Fact]
    public void ALevelEndWithoutTheHudOrTheAdAreaSaysOnceWhatItMissesAndStillLeadsOn()
    {
        var w = new LevelEndWorld(uiLevel: 1);
        w.Win();
        w.World.StepSeconds(1.2f);
        MakeVideoReady(w.Multiplier);
        w.Click(w.Multiplier.getRewardButton!);
        w.RewardedVideoPaysOut();
        w.World.StepSeconds(2f);
        w.Click(w.WinPanel.nextButton!);

        // Keeps the text before the semicolon, which names the component and what it lacks. A
        // matching warning without a semicolon would make the slice throw and fail the test.
        var warnings = w.World.Messages.Where(m => m.Type == LogType.Warning && m.Message.Contains(" found no ", StringComparison.Ordinal))
            .Select(m => m.Message[..m.Message.IndexOf(';', StringComparison.Ordinal)]).ToList();
        Assert.Equal(1, warnings.Count(m => m == "PlayerProgressViewer on 'LevelEnd' found no ILevelBar"));
        Assert.Equal(1, warnings.Count(m => m == "PlayerProgressViewer on 'LevelEnd' found no IMovingCoins"));
        Assert.Equal(1, warnings.Count(m => m == "WinPanel on 'WinPanel' found no INativeAdArea"));
        Assert.Equal(1, warnings.Count(m => m == "RewardedPanel on 'Offer' found no INativeAdArea"));
        Assert.Equal(1, w.NextSceneLoads);
        w.World.AssertNoExceptions();
    }

    /// <summary>
    /// The win raises the level by one before the offers are decided: 3 becomes 4, which has no
    /// offer and ends in the early return, while 8 becomes 9 and goes on to decline a boost.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(8, true)]
    public void DecliningAPowerOfferClosesAtOnceUpToLevelThreeAndAfterTheInterstitialLater(int uiLevelBefore, bool waitsForInterstitial)
    {
        var w = new LevelEndWorld(uiLevel: uiLevelBefore, gunProgress: 0, iceGunLevels: 5);
        w.World.Runtime.Preferences.SetCurrentUILevel(uiLevelBefore);
        w.Win();
        w.World.StepSeconds(2.1f);
        w.Click(w.Multiplier.noThanksButton!);
        if (uiLevelBefore + 1 < GunProgressPanel.FirstLevelWithOffers)
        {
            // No offer below the sixth level: the player leaves by the next button.
            Assert.False(w.GunPanel.boostRewardedPanel!.GameObject.ActiveSelf);
            Assert.True(w.WinPanel.nextButton!.GameObject.ActiveSelf);
            return;
        }
        w.World.StepSeconds(2.1f);
        w.Click(w.GunPanel.boostRewardedPanel!.noThanksButton!);

        // The facade answers an interstitial request at once, so the level leads on in the same frame either way;
        // from the fourth level on, the request was made first.
        Assert.Equal(1, w.NextSceneLoads);
        // Either message proves that the interstitial was requested, whether the facade showed it
        // or held it back.
        Assert.Equal(waitsForInterstitial, w.World.Messages.Any(m => m.Message.StartsWith("SHOW INTERSTITIAL AD", StringComparison.Ordinal)
            || m.Message.StartsWith("INTERSTITIAL AD FREEZED", StringComparison.Ordinal)));
        Assert.False(w.GunPanel.container!.ActiveSelf);
    }

    /// <summary>
    /// With zero levels needed for every gun type no power is left to work towards, so the power
    /// panel is skipped and the decline both credits the reward and loads the next scene.
    /// </summary>
    [Fact]
    public void WithEveryPowerInTheShopTheNextLevelLoadsRightAfterTheDoublingOffer()
    {
        var w = new LevelEndWorld(uiLevel: 8, allGunsFree: true);
        var money = w.Money;
        w.Win();
        w.World.StepSeconds(2.1f);
        w.Click(w.Multiplier.noThanksButton!);

        Assert.Equal(1, w.NextSceneLoads);
        Assert.Equal(money + LevelEndWorld.Reward, w.Money);
        Assert.False(w.GunPanel.container!.ActiveSelf);
    }

    [Fact]
    public void ALossShowsOnlyTheRestartButtonReportsTheFailureAndRestartsTheLevel()
    {
        var w = new LevelEndWorld(uiLevel: 4);
        // Replaces the services the world bound, and must do so before the loss. The placement
        // opens from level 4, exactly the level played, so the lower bound itself is tested. From
        // here on the ad is looked up on this scope's channel, not on the world's.
        using var channel = new ChannelScope(w.World.Runtime, new Dictionary<string, int> { ["level_fail"] = 4 });
        var money = w.Money;
        w.Lose();

        Assert.True(w.WinPanel.restartButton!.GameObject.ActiveSelf);
        Assert.False(w.WinPanel.winBanner!.ActiveSelf);
        Assert.False(w.Multiplier.GameObject.ActiveSelf);
        Assert.False(w.Find<PlayerProgressViewer>().panel!.Enabled);
        Assert.Equal([("4", "0")], w.Statistics.Finishes);
        Assert.Contains("self_inGame", w.Statistics.Events);

        w.Click(w.WinPanel.restartButton);
        Assert.True(channel.Channel.IsAdOpen("level_fail"));
        Assert.Equal((1, 0), (w.Restarts, w.NextSceneLoads));
        Assert.False(w.WinPanel.GameObject.ActiveSelf);
        // A loss pays nothing and leaves the UI level at 4, so the restart plays the same level
        // again.
        Assert.Equal((money, 4), (w.Money, w.UiLevel));
    }

    [Fact]
    public void WithALevelEndInTheSceneTheKeyboardNoLongerLeadsOnAfterTheLevel()
    {
        var w = new LevelEndWorld(uiLevel: 2);
        w.World.Add<DesktopControls>("Keys");
        // The world starts with the game already launched; this takes it back, so the first Enter
        // can prove that the keyboard works before the loss.
        w.Observer.IsGameLaunched = false;
        w.World.Step();
        PressEnter(w);
        Assert.True(w.Observer.IsGameLaunched);
        w.Lose();
        w.World.StepSeconds(2f);

        // The same key that started the game must now leave the restart to the button on the
        // panel.
        PressEnter(w);

        Assert.Equal(0, w.Restarts);
        Assert.True(w.WinPanel.restartButton!.GameObject.ActiveSelf);
        w.World.AssertNoExceptions();
    }
}
