using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class InWindowAdsTests
{
    [Fact]
    public void ARewardedVideoCountsDownInRealTimeWhileTheGameIsHeld()
    {
        using var ads = new AdsWorld();
        var results = new List<int>();
        var seen = new List<string>();

        ads.Channel.OpenAd("level_win_mfzs", results.Add);
        // Seven seconds of frames are the upper bound, so a result that never comes fails the
        // asserts below instead of looping forever.
        for (var frame = 0; frame < 60 * 7 && results.Count == 0; frame++)
        {
            ads.World.Step();
            if (ads.Window.Current != null)
            {
                Assert.Equal(0f, ads.World.Runtime.Time.TimeScale);
                // Records a text just when it changes, so hundreds of frames shrink to one entry
                // per second. The count is tested first because seen[^1] throws on an empty list.
                if (seen.Count == 0 || seen[^1] != ads.Window.CountdownText)
                    seen.Add(ads.Window.CountdownText);
            }
        }

        // The exact list also proves that the countdown starts at 5 and never shows 0.
        Assert.Equal(["剩余 5 秒", "剩余 4 秒", "剩余 3 秒", "剩余 2 秒", "剩余 1 秒"], seen);
        Assert.Equal([AdResult.Success], results);
        Assert.Equal(1f, ads.World.Runtime.Time.TimeScale);
        Assert.False(ads.Channel.IsAdOpen("level_win_mfzs"));
    }

    [Fact]
    public void AZeroLengthVideoPaysOutOnTheNextFrames()
    {
        // With a length of 0 the countdown has nothing to count, yet the result must still arrive,
        // and once, within three frames.
        using var ads = new AdsWorld(new ServiceSettings { RewardedVideoSeconds = 0f });
        var results = new List<int>();

        ads.Channel.OpenAd("coin_mfzs", results.Add);
        ads.World.Step(3);

        Assert.Equal([AdResult.Success], results);
    }

    [Fact]
    public void TheCloseButtonComesAfterItsDelayAndClosingEarlyDiscards()
    {
        using var ads = new AdsWorld(new ServiceSettings { CloseButtonDelay = 2f });
        var results = new List<int>();
        ads.Channel.OpenAd("dj_mfzs", results.Add);

        // Brackets the 2 s delay: no button at 1.9 s, one at 2.1 s. The video is still running
        // then, so the click counts as closing early and gives Failed.
        ads.StepSeconds(1.9f);
        Assert.Null(ads.Window.CloseButton);
        ads.StepSeconds(0.2f);
        ads.ClickClose();

        Assert.Equal([AdResult.Failed], results);
        Assert.Null(ads.Window.Current);
        Assert.Equal(1f, ads.World.Runtime.Time.TimeScale);
    }

    [Fact]
    public void NoPointerOrKeyPressReachesTheGameBehindAnAd()
    {
        using var ads = new AdsWorld();
        var probe = ads.World.Add<InputProbe>("Probe");
        ads.Channel.OpenAd("level_fail");
        // The ad has to be up before the press, or the probe would rightly see it.
        ads.World.Step();

        ads.World.Input.PointerDown(new Vector2(100f, 100f));
        ads.World.Input.KeyDown(Palmstorm.Engine.Input.Key.Enter);
        ads.World.Step(3);
        ads.World.Input.PointerUp();
        ads.World.Step();
        // The pointer was held over three frames and the probe adds up touches per frame, so even
        // one leaked frame shows here.
        Assert.Equal(0, probe.Touches);
        Assert.Equal(0, probe.Presses);

        // A finger that goes down on the card and is lifted after it closed does not tap the game either.
        ads.StepSeconds(2f);
        // By now the card has been up for over two seconds, so its close button exists.
        var close = ads.Window.CloseButton!.ScreenRect;
        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        ads.World.Input.PointerDown(centre);
        ads.World.Step();
        ads.World.Input.PointerUp(centre);
        ads.World.Step();
        Assert.Null(ads.Window.Current);
        // The card is gone after the release, so this checks that the closing tap itself does not
        // fall through to the game.
        Assert.Equal(0, probe.Touches);

        // The counter-check: a fresh press after the ad does reach the probe, so the zeros above
        // come from the ad layer and not from a probe that sees nothing.
        ads.World.Input.PointerDown(new Vector2(100f, 100f));
        ads.World.Step();
        Assert.Equal(1, probe.Touches);
    }

    [Fact]
    public void AnInterstitialCardWaitsForItsCloseButtonOrItsTime()
    {
        using var ads = new AdsWorld(new ServiceSettings { InterstitialSeconds = 4f });

        ads.Channel.OpenAd("level_fail");
        // The first card is closed by hand at 2.1 s of its 4 s. The second is left alone: still up
        // at 3.9 s, gone at 4.1 s.
        ads.StepSeconds(2.1f);
        Assert.Equal(AdKind.Interstitial, ads.Window.Current?.Kind);
        ads.ClickClose();
        Assert.Null(ads.Window.Current);
        Assert.False(ads.Channel.IsAdOpen("level_fail"));

        ads.Channel.OpenAd("exit_game");
        ads.StepSeconds(3.9f);
        Assert.NotNull(ads.Window.Current);
        ads.StepSeconds(0.2f);
        Assert.Null(ads.Window.Current);
        Assert.Equal(1f, ads.World.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData("level_fail", "广告结束后即可继续游戏")]
    [InlineData("level_win_mfzs", "看完视频即可获得奖励")]
    public void AFullScreenAdShowsThePlayerAPlainLineAndNeverItsPlacementName(string placement, string line)
    {
        using var ads = new AdsWorld();
        // Placements ending in _mfzs are opened with a callback, as rewarded videos; the others
        // use the overload without one, as interstitials.
        if (placement.EndsWith("_mfzs", StringComparison.Ordinal))
            ads.Channel.OpenAd(placement, _ => { });
        else
            ads.Channel.OpenAd(placement);
        ads.StepSeconds(2.1f);
        Assert.Equal(placement, ads.Window.Current?.Placement);

        var texts = new List<Text>();
        ads.Window.GetComponentsInChildren(texts);
        var shown = texts.Select(t => t.Content).ToList();

        Assert.Contains(line, shown);
        // Any underscore fails, so another raw identifier on the card is caught as well as this
        // placement's name.
        Assert.DoesNotContain(shown, t => t.Contains("_", StringComparison.Ordinal) || t.Contains(placement, StringComparison.Ordinal));
    }

    [Fact]
    public void AdsOpenedTogetherAreShownOneAfterAnother()
    {
        using var ads = new AdsWorld(new ServiceSettings { RewardedVideoSeconds = 1f, InterstitialSeconds = 1f });
        var results = new List<int>();

        // Both last 1 s, so the first is up at 0.5 s, the second at 1.5 s, and both are over at
        // 3.5 s.
        ads.Channel.OpenAd("level_win");
        ads.Channel.OpenAd("coin_mfzs", results.Add);
        ads.StepSeconds(0.5f);
        Assert.Equal("level_win", ads.Window.Current?.Placement);
        ads.StepSeconds(1f);
        Assert.Equal("coin_mfzs", ads.Window.Current?.Placement);
        // Game time must stay held across the handover from one ad to the next.
        Assert.Equal(0f, ads.World.Runtime.Time.TimeScale);
        ads.StepSeconds(2f);

        Assert.Equal([AdResult.Success], results);
        Assert.Equal(1f, ads.World.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ATimeScaleSetWhileTheAdWasUpIsKept()
    {
        using var ads = new AdsWorld(new ServiceSettings { RewardedVideoSeconds = 1f });
        // A value other than 1 shows that closing restores the earlier scale rather than simply
        // setting 1.
        ads.World.Runtime.Time.TimeScale = 0.5f;
        ads.Channel.OpenAd("coin_mfzs", _ => { });
        ads.StepSeconds(0.5f);
        Assert.Equal(0f, ads.World.Runtime.Time.TimeScale);
        ads.StepSeconds(2.5f);
        Assert.Equal(0.5f, ads.World.Runtime.Time.TimeScale);

        ads.Channel.OpenAd("coin_mfzs", _ => { });
        ads.StepSeconds(0.5f);
        // Game code changes the scale while the ad is up. Closing must then keep this 1 and not
        // put back the 0.5 from before the ad.
        ads.World.Runtime.Time.TimeScale = 1f;
        ads.StepSeconds(2.5f);
        Assert.Equal(1f, ads.World.Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheBannerAndTheNativeSquareAreDrawnWhereTheChannelPlacesThem()
    {
        using var ads = new AdsWorld();
        var screenHeight = ads.World.Runtime.Input.ScreenHeight;

        ads.Channel.OpenAd("banner");
        ads.Channel.OpenNativeSquare("load_msg", 200, 200, 170, 700, 540, 960);
        ads.World.Step(2);

        Assert.True(ads.Window.BannerShown);
        var square = ads.Window.NativeSquareView!;
        Assert.True(square.GameObject.ActiveInHierarchy);
        var r = square.ScreenRect;
        Assert.Equal(170f, r.X, 1f);
        // The channel measures top downwards from the upper edge, while ScreenRect starts at the
        // lower one, so the height is subtracted too: on a screen 1920 high, Y would be 1920 - 700
        // - 200 = 1020.
        Assert.Equal(screenHeight - 700f - 200f, r.Y, 1f);
        Assert.Equal(200f, r.Width, 1f);

        ads.Channel.CloseAd("banner");
        ads.Channel.CloseAd("load_msg");
        ads.World.Step();
        Assert.False(ads.Window.BannerShown);
        // The view object outlives the ad and is just deactivated, which is why the reference
        // taken earlier can still be read.
        Assert.False(square.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void SoundsPlayingWhenAnAdOpensArePausedUntilItCloses()
    {
        using var ads = new AdsWorld(new ServiceSettings { RewardedVideoSeconds = 1f });
        var music = ads.World.Add<Palmstorm.Engine.Audio.AudioSource>("Music");
        // The clip is 4410 samples at 44100 per second, or 0.1 s, so it has to loop to be playing
        // still when the ad opens and after it closes.
        music.Clip = new Palmstorm.Engine.Audio.AudioClip("loop", new float[4410], 44100, loopable: true);
        music.Loop = true;
        music.Play();
        var effect = ads.World.Add<Palmstorm.Engine.Audio.AudioSource>("Effect");
        // This source is never played. Resuming must restart what the ad paused, not each source
        // that has a clip.
        effect.Clip = new Palmstorm.Engine.Audio.AudioClip("click", new float[441], 44100);

        ads.Channel.OpenAd("coin_mfzs", _ => { });
        ads.World.Step(2);
        Assert.False(music.IsPlaying);
        ads.StepSeconds(2.5f);

        Assert.True(music.IsPlaying);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void TheAdLayerAllocatesNothingIdleOrWhileAVideoCountsDown()
    {
        using var ads = new AdsWorld(new ServiceSettings { RewardedVideoSeconds = 30f });
        ads.Channel.OpenAd("banner");
        ads.Channel.OpenNativeSquare("load_msg", 200, 200, 170, 700, 540, 960);
        // Thirty frames let the first-use allocations of the banner and square happen before
        // measuring starts.
        ads.World.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ads.World.Step(120);
        var idle = GC.GetAllocatedBytesForCurrentThread() - before;

        ads.Channel.OpenAd("coin_mfzs", _ => { });
        // Past the close button's first appearance, which registers it with the UI once.
        ads.StepSeconds(2.5f);
        before = GC.GetAllocatedBytesForCurrentThread();
        // These 300 frames last 5 s, so the countdown text changes several times inside the
        // measured stretch. The 30 s video is still running at the end, which keeps its closing
        // out of the figure.
        ads.World.Step(300);
        var counting = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (idle, counting));
    }

    /// <summary>Counts the touches and key presses a game component behind the ads sees.</summary>
    private sealed class InputProbe : Component
    {
        public int Touches;
        public int Presses;

        protected override void Update()
        {
            // Adds the touches of each frame, so a finger held for three frames counts 3; a test
            // expecting 1 must step once.
            Touches += Input.TouchCount;
            if (Input.GetKeyDown(Palmstorm.Engine.Input.Key.Enter))
                Presses++;
        }
    }
}
