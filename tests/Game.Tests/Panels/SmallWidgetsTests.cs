/*
 * Covers three unrelated small widgets, each in a world of its own: the cross promotion, the pause
 * handling of the publisher's canvas, and the arc pin that follows a slider. The first two are
 * driven through the Observer's start, pause and resume calls, the last by calling RotateArrow
 * directly.
 */
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Panels;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Widgets;
using Palmstorm.Services;
using Palmstorm.Services.Publisher;

namespace Palmstorm.Game.Tests.Panels;

[Collection(GameStateCollection.Name)]
public sealed class SmallWidgetsTests
{
    /// <summary>
    /// UI level 1 is still the first level, so nothing is shown; level 2 is the lowest at which the
    /// promotion appears.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheCrossPromotionShowsOnStartScreensAfterTheFirstLevelAndGoesWhenTheLevelStarts(int uiLevel, bool shown)
    {
        var world = new TestWorld();
        world.Runtime.Preferences.SetCurrentUILevel(uiLevel);
        using var services = OutsideServices.CreateStandIns(new ServiceSettings { StartUpDelay = 0f }, world.Runtime);
        GameServices.Bind(world.Runtime, services);
        try
        {
            services.Publisher.Initialize();
            world.Step(2);
            world.Add<ClCrossPromoHolder>("ClCrossPromoHolder");
            Observer? hub = null;
            // The hub is created by the scene's builder, so it stays null until Level2 has been
            // loaded.
            world.Runtime.Scenes.Source = new CodeSceneSource(("Level2", scene => hub = scene.CreateObject("Observer").AddComponent<Observer>()));
            Assert.True(world.Runtime.Scenes.LoadSceneNow("Level2"));
            world.Step();
            var publisher = (PublisherStandIn)services.Publisher;
            Assert.Equal(shown, publisher.IsCrossPromotionShown);

            hub!.OnStartGame();
            Assert.False(publisher.IsCrossPromotionShown);
            // Waits over a second to catch a delayed show that would bring the promotion back into
            // the running level.
            world.StepSeconds(1.2f);
            Assert.False(publisher.IsCrossPromotionShown);
        }
        finally
        {
            // The binding is static and would otherwise reach later tests; the services themselves
            // are disposed afterwards, when the method ends.
            GameServices.Bind(null, null);
        }
    }

    [Fact]
    public void ThePublishersCanvasTakesNoTouchesWhileTheGameIsPaused()
    {
        var world = new TestWorld();
        var hub = world.Add<Observer>("Observer");
        var canvas = UiFactory.CreateCanvas(world.Scene, "PublisherCanvas").GameObject;
        // Takes the canvas's own raycaster if it has one, so the one checked is not a duplicate
        // beside it.
        var raycaster = canvas.GetComponent<GraphicRaycaster>() ?? canvas.AddComponent<GraphicRaycaster>();
        canvas.AddComponent<CLCanvasPause>();
        world.Step();

        hub.PauseGame();
        Assert.False(raycaster.Enabled);
        hub.ResumeGame();
        Assert.True(raycaster.Enabled);
    }

    /// <summary>
    /// Without smoothing the pin goes straight to value times step: 0.5 * 90 = 45 and 1 * 90 = 90.
    /// With smoothing, one call covers only a fifth of the way to 90, which is 18.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(10f, 1f, 18f)]
    public void TheArcPinTurnsWithTheSliderSmoothedWhenAsked(float smoothStep, float value, float degrees)
    {
        var world = new TestWorld();
        var canvas = UiFactory.CreateCanvas(world.Scene, "Ui");
        var slider = UiFactory.CreateRect(canvas.Transform, "Roll", default, default, new(200f, 40f)).GameObject.AddComponent<Slider>();
        var pin = UiFactory.CreateRect(canvas.Transform, "Pin", default, default, new(20f, 80f));
        var arc = world.Add<DirectionalIndicator_Arc>("Arc");
        arc.rollBar = slider;
        arc.pinContainer = pin;
        arc.step = 90f;
        arc.smoothStep = smoothStep;

        // The row's value is a fraction, scaled here to the slider's own range.
        arc.RotateArrow(value * slider.MaxValue);

        Assert.Equal(degrees, arc.resultRotation.Z, 0.01f);
    }
}
