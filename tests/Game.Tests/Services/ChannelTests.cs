using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Services;

public sealed class ChannelTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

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
        var services = world.Create(settings with { DataFolder = world.DataFolder });
        var results = new List<int>();

        Assert.Equal(expected != AdResult.NotReady, services.Channel.IsAdReady("coin_mfzs"));
        services.Channel.OpenAd("coin_mfzs", results.Add);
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
        world.Runtime.Time.TimeScale = 0f;

        channel.OpenAd("level_win");
        channel.OpenAd("banner");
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

        channel.AdsReady = true;
        world.Host.Step();
        Assert.Equal(rect, channel.NativeVideo);

        channel.CloseAd("mini_video");
        channel.AdsReady = false;
        channel.OpenNativeVideo("mini_video", rect);
        channel.CloseAd("mini_video");
        channel.AdsReady = true;
        world.Host.Step(5);
        Assert.Null(channel.NativeVideo);
        Assert.Equal(1, services.Events.Count(ServiceNames.Channel, "open_native_video"));
    }

    [Theory]
    [InlineData("level_win", 2, false)]
    [InlineData("level_win", 3, true)]
    [InlineData("level_fail", 1, true)]
    public void ThePerLevelGateFollowsItsTable(string placement, int level, bool open)
    {
        var services = world.Create(world.Settings() with { PlacementFirstLevels = new Dictionary<string, int> { ["level_win"] = 3 } });

        Assert.Equal(open, services.Channel.IsPlacementOpenAtLevel(placement, level));
    }
}
