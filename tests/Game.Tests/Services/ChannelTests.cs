using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Services;

public sealed class ChannelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own world and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row gives a label, the settings and the result expected for coin_mfzs, the one
    /// placement the test opens. That is why naming dj_mfzs as unready still gives success.
    /// </summary>
    public static TheoryData<string, ServiceSettings, int> AdCases => new()
    {
        { "all ready", new ServiceSettings(), AdResult.Success },
        { "none ready", new ServiceSettings { AdsReady = false }, AdResult.NotReady },
        { "this placement not ready", new ServiceSettings { UnreadyPlacements = ["coin_mfzs"] }, AdResult.NotReady },
        { "another placement not ready", new ServiceSettings { UnreadyPlacements = ["dj_mfzs"] }, AdResult.Success },
        { "all fail", new ServiceSettings { AdsSucceed = false }, AdResult.Failed },
        { "this placement fails", new ServiceSettings { FailingPlacements = ["coin_mfzs"] }, AdResult.Failed },
        { "not ready beats failing", new ServiceSettings { AdsReady = false, AdsSucceed = false }, AdResult.NotReady },
    };

    [Theory]
    [MemberData(nameof(AdCases))]
    public void AnAdAnswersOnceOnALaterFrameAsTheSettingsSay(string name, ServiceSettings settings, int expected)
    {
        _ = name;
        // The rows are built without access to this instance's world, so its data folder is filled
        // in here.
        var services = world.Create(settings with { DataFolder = world.DataFolder });
        var results = new List<int>();

        Assert.Equal(expected != AdResult.NotReady, services.Channel.IsAdReady("coin_mfzs"));
        services.Channel.OpenAd("coin_mfzs", results.Add);
        // The callback must not run inside OpenAd; callers can rely on the answer coming in a
        // later frame.
        Assert.Empty(results);

        world.Host.Step(10);
        Assert.Equal([expected], results);
        world.AssertNoExceptions();
    }

    [Fact]
    public void FullScreenAdsCloseThemselvesAndBannersStayUntilClosed()
    {
        var services = world.Create(world.Settings() with { AdDuration = 1f });
        var channel = (ChannelStandIn)services.Channel;
        // With the game's time scale at zero the ad must still close after its second, so its
        // duration has to run on unscaled time.
        world.Runtime.Time.TimeScale = 0f;

        channel.OpenAd("level_win");
        channel.OpenAd("banner");
        // 60 host steps make up the one-second duration: the ad is still open after 59 and closed
        // after one more.
        world.Host.Step(59);
        Assert.True(channel.IsAdOpen("level_win"));
        world.Host.Step(1);
        Assert.False(channel.IsAdOpen("level_win"));
        Assert.True(channel.IsAdOpen("banner"));

        channel.CloseAd("banner");
        Assert.False(channel.IsAdOpen("banner"));
    }

    [Fact]
    public void ANativeVideoWaitsForItsAdAndACloseCancelsIt()
    {
        var services = world.Create(world.Settings() with { AdsReady = false });
        var channel = (ChannelStandIn)services.Channel;
        var rect = new NativeAdRect(10, 20, 300, 200);

        channel.OpenNativeVideo("mini_video", rect);
        world.Host.Step(5);
        Assert.Null(channel.NativeVideo);

        // The request made while no ad was ready is kept, and the first frame after ads become
        // ready shows it.
        channel.AdsReady = true;
        world.Host.Step();
        Assert.Equal(rect, channel.NativeVideo);

        channel.CloseAd("mini_video");
        channel.AdsReady = false;
        channel.OpenNativeVideo("mini_video", rect);
        // Closing while the request still waits drops it, so ads becoming ready afterwards must
        // not bring the video up.
        channel.CloseAd("mini_video");
        channel.AdsReady = true;
        world.Host.Step(5);
        Assert.Null(channel.NativeVideo);
        // Two videos were requested but only one was shown, and only that one is recorded as an
        // event.
        Assert.Equal(1, services.Events.Count(ServiceNames.Channel, "open_native_video"));
    }

    [Theory]
    [InlineData("level_win", 2, false)]
    [InlineData("level_win", 3, true)]
    [InlineData("level_fail", 1, true)]
    public void ThePerLevelGateFollowsItsTable(string placement, int level, bool open)
    {
        // The table holds the first level at which a placement opens, that level included:
        // level_win is shut at 2 and open at 3. A placement without an entry, such as level_fail,
        // is open from level 1.
        var services = world.Create(world.Settings() with { PlacementFirstLevels = new Dictionary<string, int> { ["level_win"] = 3 } });

        Assert.Equal(open, services.Channel.IsPlacementOpenAtLevel(placement, level));
    }

    [Fact]
    public void WithAWindowAFilledAdWaitsForItsEndAndAnUnfilledOneDoesNot()
    {
        var services = world.Create(world.Settings() with { FailingPlacements = ["dj_mfzs"] });
        var channel = (ChannelStandIn)services.Channel;
        channel.AttachWindow();
        var results = new List<string>();

        channel.OpenAd("coin_mfzs", r => results.Add("coin " + r));
        channel.OpenAd("dj_mfzs", r => results.Add("dj " + r));
        channel.OpenAd("level_win");
        world.Host.Step(30);
        // Only the failing placement has answered after 30 frames; the two filled ads are still
        // held, with the one opened first in front.
        Assert.Equal(["dj 1"], results);
        Assert.Equal(2, channel.ShowingCount);
        Assert.Equal(AdKind.RewardedVideo, channel.CurrentShowing?.Kind);

        var video = channel.CurrentShowing!;
        channel.Finish(video, watchedToEnd: true);
        // A second Finish for the same video has no effect: the result stays the first one, and
        // the interstitial behind it is not ended by mistake.
        channel.Finish(video, watchedToEnd: false);
        Assert.Equal(["dj 1", "coin 0"], results);
        Assert.Equal(AdKind.Interstitial, channel.CurrentShowing?.Kind);
        Assert.False(channel.IsAdOpen("coin_mfzs"));
        Assert.True(channel.IsAdOpen("level_win"));
    }

    [Fact]
    public void AdsStillWaitingWhenTheWindowGoesAreAnsweredAsClosedEarly()
    {
        var services = world.Create();
        var channel = (ChannelStandIn)services.Channel;
        channel.AttachWindow();
        var results = new List<int>();
        channel.OpenAd("coin_mfzs", results.Add);
        channel.OpenAd("home_mfzs", results.Add);

        channel.DetachWindow();

        // Detaching answers the held ads within the call, without a frame being stepped, so no
        // caller is left waiting.
        Assert.Equal([AdResult.Failed, AdResult.Failed], results);
        Assert.Null(channel.CurrentShowing);
        // Without its window the channel goes back to answering by itself, and the default
        // settings give success.
        channel.OpenAd("coin_mfzs", results.Add);
        world.Host.Step(2);
        Assert.Equal([AdResult.Failed, AdResult.Failed, AdResult.Success], results);
    }

    [Fact]
    public void ClosingAPlacementEndsItsWaitingAd()
    {
        var services = world.Create();
        var channel = (ChannelStandIn)services.Channel;
        channel.AttachWindow();
        var results = new List<int>();
        channel.OpenAd("upgrade_dj_mfzs", results.Add);

        // Closing counts as not watched to the end: the callback gets Failed within the call and
        // the ad leaves the showings.
        channel.CloseAd("upgrade_dj_mfzs");

        Assert.Equal([AdResult.Failed], results);
        Assert.Equal(0, channel.ShowingCount);
    }

    /// <summary>
    /// Commas separate the entries and semicolons the placements within one. A bare "unready" or
    /// "fail" applies to all ads, while a list leaves the general switch alone. Previews are
    /// written as placement@seconds.
    /// </summary>
    public static TheoryData<string, Func<ServiceSettings, bool>> OverrideCases => new()
    {
        { "unready", s => !s.AdsReady && s.AdsSucceed },
        { "fail", s => s.AdsReady && !s.AdsSucceed },
        { "unready=coin_mfzs;dj_mfzs", s => s.AdsReady && s.UnreadyPlacements.SequenceEqual(["coin_mfzs", "dj_mfzs"]) },
        { "fail=level_win_mfzs, video=3, close=0.5, card=0", s => s.FailingPlacements.SequenceEqual(["level_win_mfzs"])
            && s.RewardedVideoSeconds == 3f && s.CloseButtonDelay == 0.5f && s.InterstitialSeconds == 0f },
        { "preview-video=coin_mfzs@4,preview-card=level_fail@1.5", s => s.PreviewAds.SequenceEqual(
            [new AdPreview("coin_mfzs", 4f, AdKind.RewardedVideo), new AdPreview("level_fail", 1.5f, AdKind.Interstitial)]) },
        { "video=soon,loud", s => s.RewardedVideoSeconds == 5f && s.AdsReady && s.AdsSucceed },
    };

    [Theory]
    [MemberData(nameof(OverrideCases))]
    public void AnOverrideTextChangesOnlyWhatItNames(string text, Func<ServiceSettings, bool> holds)
    {
        var reports = new List<string>();

        var settings = AdSettingsOverride.Apply(new ServiceSettings(), text, reports.Add);

        Assert.True(holds(settings), text);
        // Only the last row has bad entries: "video=soon" has no number and "loud" is no known
        // name. Each is reported once, and the settings keep their defaults.
        Assert.Equal(text.Contains("loud", StringComparison.Ordinal) ? 2 : 0, reports.Count);
    }
}
