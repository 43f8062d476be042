/*
 * Drives RewardedPanel frame by frame through its countdown, its delayed decline button, its video
 * button and its boost variant. Tests build a PanelRig, which prepares a world with an inactive
 * panel, and mostly call Offer, which shows the panel and hands it handlers that count into Taken
 * and Declined. They then step the world or invoke a button's OnClick and compare the counters
 * with what is still on screen. The panel's video counter is static and outlives a rig, so each
 * rig starts by clearing it.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.LevelEnd;

[Collection(GameStateCollection.Name)]
public class RewardedPanelTests
{
    private sealed class PanelRig
    {
        public PanelRig(bool hideOnTimerEnds = false, bool showNoThanks = true, bool withBtnText = false)
        {
            World = new TestWorld();
            // The count is static, so a value left by an earlier test would break the exact counts
            // of 1 and 2 that the boost test expects.
            RewardedPanel.videoCount = 0;
            var core = World.Create("Core");
            core.AddComponent<UsefulMethods>();
            core.AddComponent<ADManager>();
            var panelObject = World.Create("Panel");
            Panel = panelObject.AddComponent<RewardedPanel>();
            // Counting from 5 down to 0 gives six figures, which is the list the countdown test
            // expects.
            Panel.maxTime = 5;
            Panel.minTime = 0;
            Panel.hideOnTimerEnds = hideOnTimerEnds;
            Panel.showNoThanksButton = showNoThanks;
            // The decline tests step to 1.9 and 2.1 seconds to land just before and just after
            // this delay.
            Panel.showDelay = 2f;
            Panel.timerText = World.Add<Text>("Timer", panelObject.Transform);
            Panel.getRewardButton = World.Add<Button>("Get", panelObject.Transform);
            Panel.noThanksButton = World.Add<Button>("NoThanks", panelObject.Transform);
            // Starts hidden, so that DeclineShown turns true only when the panel itself brings the
            // button up.
            Panel.noThanksButton.GameObject.SetActive(false);
            // Only the boost test asks for this label; in the other tests btnText stays unset.
            if (withBtnText)
                Panel.btnText = World.Add<Text>("Label", Panel.getRewardButton.Transform);
            panelObject.SetActive(false);
            World.Step();
        }

        public TestWorld World { get; }

        public RewardedPanel Panel { get; }

        public int Taken { get; private set; }

        public int Declined { get; private set; }

        public bool Shown => Panel.GameObject.ActiveSelf;

        public bool DeclineShown => Panel.noThanksButton!.GameObject.ActiveSelf;

        /// <summary>
        /// ShowPanel has to come first: it drops the handlers of the previous offer, so handlers
        /// given before it would be lost.
        /// </summary>
        public void Offer(string placement = "")
        {
            Panel.ShowPanel();
            Panel.StartCount(() => Taken++, () => Declined++, placement);
        }
    }

    /// <summary>
    /// Running out discards the offer only in the first row, where hiding is asked for and there is
    /// no decline button. With a decline button, or without the flag, the panel stays up at 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void TheCountdownShowsEverySecondInRealTimeAndOnlyDiscardsWhenToldToAndNoDeclineIsOffered(
        bool hideOnTimerEnds, bool showNoThanks, bool discardsAtEnd)
    {
        var rig = new PanelRig(hideOnTimerEnds, showNoThanks);
        // With game time stopped, the figures can only advance if the countdown runs on unscaled
        // time.
        rig.World.Runtime.Time.TimeScale = 0f;
        rig.Offer();

        var seen = new List<string>();
        // Six figures of one second each need 360 frames at 60 a second; the seventh second leaves
        // room for the discard and shows that nothing follows it.
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            // Read before the step, so the first frame catches the opening "5"; a figure is stored
            // only when it differs from the last one.
            var figure = rig.Panel.timerText!.Content;
            if (seen.Count == 0 || seen[^1] != figure)
                seen.Add(figure);
            // Frame 350 is about 5.8 seconds in, while "0" is on show. The panel must still be up
            // and undeclined, so the zero gets its own second before any discard.
            if (frame == 60 * 6 - 10)
                Assert.Equal((0, true), (rig.Declined, rig.Shown));
            rig.World.Step();
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        Assert.Equal(0, rig.Panel.Timer);
        Assert.Equal(discardsAtEnd ? 1 : 0, rig.Declined);
        Assert.Equal(!discardsAtEnd, rig.Shown);
        Assert.Equal(0, rig.Taken);
    }

    [Fact]
    public void TheDeclineButtonAppearsAfterItsDelayAndDeclinesOnce()
    {
        var rig = new PanelRig();
        rig.Offer();

        rig.World.StepSeconds(1.9f);
        Assert.False(rig.DeclineShown);
        // 1.9 + 0.2 = 2.1 seconds, just past the two-second delay.
        rig.World.StepSeconds(0.2f);
        Assert.True(rig.DeclineShown);

        rig.Panel.noThanksButton!.OnClick.Invoke();
        Assert.Equal((1, 0, false), (rig.Declined, rig.Taken, rig.Shown));
        Assert.False(rig.Panel.AlreadyShowed());
        // Seven more seconds run past the end of the five-second countdown, so the single decline
        // also holds after the timer is over.
        rig.World.StepSeconds(7f);
        Assert.Equal(1, rig.Declined);
    }

    [Fact]
    public void ADeclineDelayOfAnEarlierOfferNeverArmsTheNextOne()
    {
        var rig = new PanelRig();
        rig.Offer();
        // Half a second leaves 1.5 seconds of the decline delay pending when the video is taken.
        rig.World.StepSeconds(0.5f);
        // The video is taken, then the panel is shown again without handlers, as the doubling does.
        rig.Panel.getRewardButton!.OnClick.Invoke();
        rig.Panel.ShowPanel();

        // Now 3.5 seconds after the first offer, so its two-second delay would have run out if it
        // were still alive.
        rig.World.StepSeconds(3f);

        Assert.False(rig.DeclineShown);
        // No listeners means the button was not armed at all, rather than armed and merely hidden.
        Assert.Equal(0, rig.Panel.noThanksButton!.OnClick.ListenerCount);
        Assert.Equal((1, 0), (rig.Taken, rig.Declined));
    }

    /// <summary>
    /// The first row names a placement with no video, so a visible button is hidden. The two rows
    /// with an empty placement start from opposite states and must end as they began.
    /// </summary>
    [Theory]
    [InlineData(true, "level_win_mfzs", false)]
    [InlineData(true, "", true)]
    [InlineData(false, "", false)]
    public void TheVideoButtonFollowsTheReadinessOfTheOffersPlacementAndAnEmptyPlacementLeavesIt(
        bool shownBefore, string placement, bool shownAfter)
    {
        // The facade on this branch has no video ready for any placement.
        var rig = new PanelRig();
        rig.Panel.getRewardButton!.GameObject.SetActive(shownBefore);
        rig.Offer(placement);
        Assert.Equal(shownAfter, rig.Panel.getRewardButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The channel opens level_win from level 3, so UI level 2 is just below the limit and 3 just
    /// reaches it.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void DecliningOpensTheChannelsLevelWinAdAfterTheDeclineWhereTheChannelOpensItAtThatLevel(int uiLevel, bool opens)
    {
        var rig = new PanelRig();
        rig.World.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        using var channel = new ChannelScope(rig.World.Runtime, new Dictionary<string, int> { ["level_win"] = 3 });
        // Nullable so that a handler that never ran is caught: Assert.False fails on null as well
        // as on true.
        bool? openAtDecline = null;
        rig.Panel.ShowPanel();
        // Samples the ad from inside the decline handler, which pins the order: the handler runs
        // first and the panel opens the ad afterwards.
        rig.Panel.StartCount(() => { }, () => openAtDecline = channel.Channel.IsAdOpen("level_win"), "");
        rig.World.StepSeconds(2.1f);

        rig.Panel.noThanksButton!.OnClick.Invoke();

        Assert.False(openAtDecline);
        Assert.Equal(opens, channel.Channel.IsAdOpen("level_win"));
    }

    [Fact]
    public void ShowingThePanelAgainDropsTheHandlersOfThePreviousOffer()
    {
        var rig = new PanelRig();
        var first = 0;
        rig.Panel.ShowPanel();
        rig.Panel.StartCount(() => first++, () => { }, "");
        // Offer calls ShowPanel again, which must remove the first handler; were it kept, one
        // click would raise both counters.
        rig.Offer();

        rig.Panel.getRewardButton!.OnClick.Invoke();

        Assert.Equal((0, 1), (first, rig.Taken));
    }

    /// <summary>
    /// The first video keeps the panel up and changes the label; the second hides it and puts the
    /// label back.
    /// </summary>
    [Fact]
    public void ABoostPanelStaysUpForASecondVideoAndRestoresItsLabelWhenHidden()
    {
        var rig = new PanelRig(withBtnText: true);
        rig.Offer();

        rig.Panel.getRewardButton!.OnClick.Invoke();
        Assert.Equal((1, 1, true), (rig.Taken, RewardedPanel.videoCount, rig.Shown));
        Assert.Equal("继续增加10%", rig.Panel.btnText!.Content);
        Assert.False(rig.Panel.AlreadyShowed());

        // The same button must still carry its handler after the first video, or Taken would stay
        // at 1.
        rig.Panel.getRewardButton.OnClick.Invoke();
        Assert.Equal((2, 2, false), (rig.Taken, RewardedPanel.videoCount, rig.Shown));
        Assert.Equal("增加10%进度", rig.Panel.btnText.Content);
    }
}
