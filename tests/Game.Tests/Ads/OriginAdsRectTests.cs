using System.Numerics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class OriginAdsRectTests
{
    /// <summary>
    /// The expected squares are centred and end 20 px above the bottom: 824 on a 1080 x 1920 screen
    /// gives left (1080 - 824) / 2 = 128 and top 1920 - 20 - 824 = 1076. On 1080 x 2340 the square
    /// is 1040 wide, leaving 20 px at each side. An odd remainder is cut, so 327.5 becomes 327.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.8f, 824, 128, 1076)]
    [InlineData(1080, 2340, 0.8f, 1040, 20, 1280)]
    [InlineData(1536, 2048, 0.8f, 881, 327, 1147)]
    public void TheNativeSquareIsSizedByTheRateAndTheScreen(int width, int height, float rate, int size, int left, int top)
    {
        var square = OriginAdsRect.SquareFor(width, height, rate, out _);

        Assert.Equal(new NativeAdRect(left, top, size, size), square);
    }

    [Fact]
    public void ASquareTooSmallIsNotShownAndTheLogSaysSo()
    {
        using var ads = new AdsWorld();
        var area = ads.World.Add<OriginAdsRect>("OriginAdsRect");
        ads.World.Step();

        area.ShowAds("load_msg", 0.1f);

        Assert.Null(ads.Channel.NativeSquare);
        Assert.False(OriginAdsRect.isLoadMsgOpened);
        Assert.Contains("=========> AD OpenLoadMsg heightRate:0.1, will not show", ads.Logged);
    }

    [Fact]
    public void ShowAndHideOpenAndCloseTheChannelsSquare()
    {
        using var ads = new AdsWorld();
        // Gives the screen the size of the first SquareFor row, so the same rectangle can be
        // expected below.
        ads.World.Runtime.Input.ScreenWidth = 1080;
        ads.World.Runtime.Input.ScreenHeight = 1920;
        var area = ads.World.Add<OriginAdsRect>("OriginAdsRect");
        ads.World.Step();

        area.ShowAds("anything", 0.8f);
        Assert.Equal(new NativeAdRect(128, 1076, 824, 824), ads.Channel.NativeSquare);
        Assert.True(OriginAdsRect.isLoadMsgOpened);

        area.HideAds("load_msg");
        Assert.Null(ads.Channel.NativeSquare);
        Assert.False(OriginAdsRect.isLoadMsgOpened);
        Assert.Contains("mjb =========> AD CloseLoadMsg", ads.Logged);
    }

    [Fact]
    public void TheNativeVideoGoesIntoThePushItemAndOnlyChangesOnAChange()
    {
        using var ads = new AdsWorld();
        var area = ads.World.Add<OriginAdsRect>("OriginAdsRect");
        var canvas = UiFactory.CreateCanvas(ads.World.Scene, "Ui");
        area.pushItem = UiFactory.CreateRect(canvas.Transform, "PushItem", Vector2.Zero, new Vector2(200f, 300f), new Vector2(100f, 100f));
        ads.World.Step();
        var screenHeight = ads.World.Runtime.Input.ScreenHeight;
        var expected = area.pushItem.ScreenRect;

        // The second call repeats the current state and must do nothing; the event count of 1
        // below proves it.
        area.PushVisible(true);
        area.PushVisible(true);
        ads.World.Step();

        Assert.True(OriginAdsRect.isPushItemOpen);
        var video = ads.Channel.NativeVideo!.Value;
        Assert.Equal(expected.X, video.Left, 0.5f);
        // The top edge is measured from the other end of the screen than ScreenRect's Y, hence the
        // subtraction.
        Assert.Equal(screenHeight - expected.Y - expected.Height, video.Top, 0.5f);
        Assert.Equal(1, ads.Services.Events.Count(ServiceNames.Channel, "open_native_video"));
        Assert.True(ads.Window.NativeVideoView!.GameObject.ActiveInHierarchy);

        area.PushVisible(false);
        Assert.Null(ads.Channel.NativeVideo);
    }

    /// <summary>
    /// Either condition is enough: the test project's id or a recording build. Just the row with
    /// neither gives false.
    /// </summary>
    [Theory]
    [InlineData("palmstorm-test", false, true)]
    [InlineData("palmstorm", true, true)]
    [InlineData("palmstorm", false, false)]
    public void ATestBuildIsTheTestProjectOrAnAssetRecordingBuild(string projectId, bool recording, bool isTest)
    {
        using var ads = new AdsWorld(new ServiceSettings { ProjectId = projectId, AssetRecordingBuild = recording });
        ads.World.Add<OriginAdsRect>("OriginAdsRect");

        ads.World.Step();

        Assert.Equal(isTest, AdsName.isTest);
    }
}
