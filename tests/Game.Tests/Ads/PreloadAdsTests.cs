/*
 * Runs the real start-up as far as Level1 and checks that one ad facade and one ad layer arrive
 * there with the remote settings applied. It then opens a rewarded video through the bound channel
 * to show that the two are connected.
 */
using Palmstorm.Game.Ads;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Play;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class PreloadAdsTests
{
    [Fact]
    public void TheFacadeAndTheAdLayerComeWithTheStartUpAndReachTheLevel()
    {
        var run = new LevelRun();

        run.WaitForScene("Level1");

        var manager = ADManager.Instance;
        Assert.NotNull(manager);
        // Single also fails on a duplicate, such as a second copy brought in by the level scene.
        Assert.Single(run.All<ADManager>());
        Assert.Single(run.All<InWindowAds>());
        Assert.NotNull(OriginAdsRect.Instance);
        // The scene's 20 s were replaced by the remote "InterstitialsTimer".
        Assert.Equal(30f, manager.interFreezeTime);
        Assert.Equal(3, manager.minLevelToShowInter);

        var results = new List<int>();
        GameServices.Channel!.OpenAd("level_win_mfzs", results.Add);
        run.Step(2);
        Assert.Equal(AdKind.RewardedVideo, InWindowAds.Instance?.Current?.Kind);
        run.StepSeconds(6.5f);
        Assert.Equal([AdResult.Success], results);
    }
}
