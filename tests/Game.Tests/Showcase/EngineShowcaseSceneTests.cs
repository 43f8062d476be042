/*
 * Loads the EngineShowcase scene through the launcher, steps it 120 frames without a window and
 * checks that the camera, light, figures, particles, bolt, trail and panel are there and working.
 * It then notes three values that should change, steps 15 more frames and compares them. The log
 * is written to a string that serves as the failure message.
 */
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Showcase;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Showcase;

// The launcher binds the game's process-wide state (GameStatics) to the runtime it makes.
[Collection(GameStateCollection.Name)]
public class EngineShowcaseSceneTests
{
    private static List<T> All<T>(GameRuntime rt) where T : class
    {
        var list = new List<T>();
        rt.FindObjectsOfType(list);
        return list;
    }

    [Fact]
    public void TheShowcaseLoadsFromContentAndRunsWithEverythingInIt()
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-showcase").FullName;
        var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--scene", "EngineShowcase"]);
        Assert.True(options != null, error);
        var output = new StringWriter();
        var rt = GameLauncher.CreateRuntime(options, output);
        Assert.True(rt.Scenes.LoadSceneNow("EngineShowcase"), output.ToString());
        var host = new HeadlessHost(rt);
        host.Step(120);

        Assert.True(rt.Log.ErrorCount == 0 && rt.Log.ExceptionCount == 0, output.ToString());
        Assert.NotNull(rt.Rendering.MainCamera);
        Assert.NotNull(rt.Rendering.Sun);
        Assert.True(rt.Rendering.Settings.FogEnabled);

        var figures = All<ShowcaseFigure>(rt);
        Assert.True(figures.Count >= 12, $"{figures.Count} figures");
        // Twelve is also the number of parts the builder tests expect of a figure without hands
        // and eyes.
        Assert.All(figures, f => Assert.True(f.Parts.Count >= 12 && f.Animator != null && f.Animator.Avatar != null, f.Name));
        var clips = figures.Select(f => f.Clip).Distinct().Count();
        Assert.True(clips >= 8, $"{clips} different motions");

        var systems = All<ParticleSystem>(rt);
        Assert.True(systems.Count >= 3);
        // A system can be playing and still have emitted nothing, so live particles are required
        // too.
        Assert.All(systems, s => Assert.True(s.IsPlaying && s.ParticleCount > 0, s.Name));
        var bolt = Assert.Single(All<LightningBoltRenderer>(rt));
        Assert.Equal(3, bolt.Count);
        Assert.Single(All<TrailRenderer>(rt));

        var panel = Assert.Single(All<ShowcasePanel>(rt));
        Assert.NotNull(panel.GetComponent<Canvas>());
        // Equal compares the names in sequence, so the panel must show the icons in the order of
        // PowerIcons.
        Assert.Equal(SpriteFactory.PowerIcons, panel.Icons.Select(i => i.Sprite!.Name));

        // It moves: the bolt's points orbit, the runner's legs swing, the bar fills.
        var runner = figures.First(f => f.Clip == "Run");
        var thigh = runner.Animator!.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!;
        // These are taken as values before the step, so they keep the old state while the objects
        // move on. Point 1 is the middle one of the bolt's three.
        var (middle, leg, fill) = (bolt.Points[1].Position, thigh.LocalRotation, panel.ProgressFill!.FillAmount);
        host.Step(15);
        Assert.NotEqual(middle, bolt.Points[1].Position);
        Assert.NotEqual(leg, thigh.LocalRotation);
        Assert.NotEqual(fill, panel.ProgressFill.FillAmount);
        // Checked again because the first check could not see errors logged in the last 15 frames.
        Assert.True(rt.Log.ErrorCount == 0 && rt.Log.ExceptionCount == 0, output.ToString());
    }
}
