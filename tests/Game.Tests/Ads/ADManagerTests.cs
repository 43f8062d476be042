using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Ads;

/// <summary>
/// AdsWorld binds GameServices statically, and xUnit does not run tests of one collection in
/// parallel with each other, so one test's binding cannot replace another's midway.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ADManagerTests
{
    public enum Request
    {
        RewardedWatched,
        RewardedClosedEarly,
        /// <summary>
        /// Used for the rows whose video cannot start; Act then also checks that no ad window
        /// opened.
        /// </summary>
        Rewarded,
        Interstitial,
    }

    /// <summary>
    /// The last value names the list that must run, in the words ListenToAll records. The not-ready
    /// row blocks just the placement that Act requests.
    /// </summary>
    public static TheoryData<string, ServiceSettings, Request, string> AnswerCases => new()
    {
        { "watched to the end", new ServiceSettings(), Request.RewardedWatched, "rewarded" },
        { "closed early", new ServiceSettings(), Request.RewardedClosedEarly, "failed" },
        { "video fails", new ServiceSettings { AdsSucceed = false }, Request.Rewarded, "failed" },
        { "video not ready", new ServiceSettings { UnreadyPlacements = ["level_win_mfzs"] }, Request.Rewarded, "failed" },
        { "interstitial", new ServiceSettings(), Request.Interstitial, "inter" },
    };

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void EachRequestRunsOneListOnceAndEmptiesAllThree(string name, ServiceSettings settings, Request request, string expected)
    {
        // The name serves to label the row in the test results.
        _ = name;
        using var ads = new AdsWorld(settings);
        ads.ListenToAll();

        Act(ads, request);
        ads.StepSeconds(0.2f);

        // Comparing the whole list catches a second answer as well as a wrong one: a video that
        // both paid out and failed would give two entries.
        Assert.Equal([expected], ads.Answers);
        // An empty delegate list is null, so these three lines show that the lists that did not
        // run were cleared too.
        Assert.Null(ads.Manager.onRewardedAdRewarded);
        Assert.Null(ads.Manager.onRewardedAdFailedOrDiscarded);
        Assert.Null(ads.Manager.onInterAdShowedOrFailed);
        // A handler added for this request never runs for a later one.
        ads.Manager.ShowRewardedAd("coin_mfzs");
        // Eight seconds outlast a default video, which answers within 6.5 s, so a handler left
        // behind would have run by now.
        ads.StepSeconds(8f);
        Assert.Equal([expected], ads.Answers);
        ads.World.AssertNoExceptions();
    }

    private static void Act(AdsWorld ads, Request request)
    {
        switch (request)
        {
            case Request.Interstitial:
                ads.Manager.ShowInterstitialAd();
                break;
            case Request.RewardedWatched:
                ads.Manager.ShowRewardedAd("level_win_mfzs");
                // Brackets the payout: nothing at 5.5 s, an answer by 6.5 s.
                ads.StepSeconds(5.5f);
                Assert.Empty(ads.Answers);
                ads.StepSeconds(1f);
                break;
            case Request.RewardedClosedEarly:
                ads.Manager.ShowRewardedAd("level_win_mfzs");
                // The close button appears after a delay, and ClickClose fails without it; 2.5 s
                // is past that delay but before the payout.
                ads.StepSeconds(2.5f);
                ads.ClickClose();
                break;
            default:
                ads.Manager.ShowRewardedAd("level_win_mfzs");
                Assert.Null(ads.Window.Current);
                break;
        }
    }

    [Fact]
    public void TheFirstListsStartWithHandlersThatNameThemselves()
    {
        using var ads = new AdsWorld();

        ads.Manager.ShowInterstitialAd();

        // Logged is a sequence of messages, so this needs one message equal to the whole text, not
        // one that contains it.
        Assert.Contains("onInterAdShowedOrFailed", ads.Logged);
    }

    [Fact]
    public void APaidOutVideoFreezesInterstitialsForTheFreezeTimeInRealTime()
    {
        using var ads = new AdsWorld(interFreezeTime: 3f);
        ads.Manager.ShowRewardedAd("level_win_mfzs");
        ads.StepSeconds(6.1f);
        Assert.True(ads.Manager.isInterFreezed);
        // With game time stopped, the freeze can run out just by real time.
        ads.World.Runtime.Time.TimeScale = 0f;

        ads.ListenToAll();
        ads.Manager.ShowInterstitialAd();
        // No frame is stepped after the request, so a frozen interstitial must be answered within
        // the call; otherwise the caller would wait on an ad that never opens.
        Assert.Equal(["inter"], ads.Answers);
        Assert.Contains("INTERSTITIAL AD FREEZED (freeze time == 3)", ads.Logged);
        Assert.DoesNotContain("SHOW INTERSTITIAL AD", ads.Logged);

        ads.StepSeconds(3.1f);
        Assert.False(ads.Manager.isInterFreezed);
        ads.Manager.ShowInterstitialAd();
        Assert.Contains("SHOW INTERSTITIAL AD", ads.Logged);
        // Showing an interstitial starts a freeze of its own, just as the paid-out video did.
        Assert.True(ads.Manager.isInterFreezed);
    }

    [Fact]
    public void ANewFreezeStartsTheFullTimeAgain()
    {
        using var ads = new AdsWorld(interFreezeTime: 2f);
        ads.Manager.ShowInterstitialAd();
        ads.StepSeconds(1.5f);

        // Restarts a 2 s freeze at 1.5 s. At 3.0 s the first would be over but the second has run
        // 1.5 s; at 3.6 s it has run 2.1 s and is over.
        ads.Manager.FreezeInterShow();
        ads.StepSeconds(1.5f);
        Assert.True(ads.Manager.isInterFreezed);
        ads.StepSeconds(0.6f);
        Assert.False(ads.Manager.isInterFreezed);
    }

    [Fact]
    public void AFailedRequestLeavesNoRewardForTheNextOneThatPaysOut()
    {
        using var ads = new AdsWorld(new ServiceSettings { FailingPlacements = ["coin_mfzs"] });
        var first = 0;
        var second = 0;
        ads.Manager.onRewardedAdRewarded += () => first++;
        ads.Manager.ShowRewardedAd("coin_mfzs");
        ads.StepSeconds(0.1f);

        ads.Manager.onRewardedAdRewarded += () => second++;
        ads.Manager.ShowRewardedAd("level_win_mfzs");
        ads.StepSeconds(6.2f);

        // The failure dropped the first handler, so the later payout reaches just the second; a
        // count of 1 for first would mean a reward for a video that failed.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void WithTheAdsKeyPresentInterstitialsAreDisabledAndAnsweredAtOnce()
    {
        using var ads = new AdsWorld();
        Assert.True(ads.Manager.AdsEnabled());

        ads.Manager.DisableInterAndBannerAds();
        ads.ListenToAll();
        ads.Manager.ShowInterstitialAd();

        Assert.False(ads.Manager.AdsEnabled());
        Assert.Equal("ads is disabled", ads.World.Runtime.Preferences.GetString(PreferenceKeys.IsAdsEnabled, string.Empty));
        Assert.Equal(["inter"], ads.Answers);
        Assert.Contains("INTERSTITIAL AD DISABLED", ads.Logged);
        // A request refused because ads are disabled starts no freeze.
        Assert.False(ads.Manager.isInterFreezed);
    }

    /// <summary>
    /// The last row shows that readiness is judged per placement: dj_mfzs being unready leaves
    /// coin_mfzs ready.
    /// </summary>
    public static TheoryData<ServiceSettings, bool> ReadyCases => new()
    {
        { new ServiceSettings(), true },
        { new ServiceSettings { AdsReady = false }, false },
        { new ServiceSettings { UnreadyPlacements = ["coin_mfzs"] }, false },
        { new ServiceSettings { UnreadyPlacements = ["dj_mfzs"] }, true },
    };

    [Theory]
    [MemberData(nameof(ReadyCases))]
    public void OnlyAReadyVideoIsReportedAsReady(ServiceSettings settings, bool ready)
    {
        using var ads = new AdsWorld(settings);

        Assert.Equal(ready, ads.Manager.IsAdReady("coin_mfzs"));
        ads.World.Step();

        Assert.Equal(ready ? 1 : 0, ads.Services.Events.Count(ServiceNames.Channel, "ad_video_ready"));
    }

    [Theory]
    [InlineData(UpgradeType.DamageMultiplierUpgrade, "skin_mfzs")]
    [InlineData(UpgradeType.MoneyBonusUpgrade, "home_mfzs")]
    [InlineData(UpgradeType.PlayerHealthUpgrade, "gift_mfzs")]
    public void EachUpgradeHasItsPlacement(UpgradeType type, string placement) =>
        Assert.Equal(placement, ADManager.UpgradePlacementBy(type));

    [Fact]
    public void AnUnknownUpgradeIsOutOfRange()
    {
        // A C# enum accepts any cast integer, so 7 reaches the method as an undefined value. The
        // message check uses the start because .NET appends the parameter name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ADManager.UpgradePlacementBy((UpgradeType)7));
        Assert.StartsWith("Unexpected upgrade type.", e.Message);
    }
}
