/*
 * Checks a progress bar that is driven directly through Initialize and UpdateCurrentProgress:
 * which end it reports, how often, and how value and fill move under each kind of smoothing. Each
 * test makes a BarWorld, steps it once so the bar wakes, initializes the bar and then sends
 * values. Without smoothing the results are there at once; with smoothing they appear only as the
 * world is stepped.
 */
using Palmstorm.Engine.UI;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Bars;

[Collection(GameStateCollection.Name)]
public class ObjectLineBarTests
{
    // Values are applied one after the other without smoothing; the bar must report its end exactly once.
    [Theory]
    [InlineData(0f, 10f, 3f, new[] { 12f, 15f }, 1, false)]
    [InlineData(0f, 10f, 3f, new[] { 9.9f }, 0, false)]
    [InlineData(0f, 10f, 10f, new[] { 10f, 5f }, 0, true)]
    [InlineData(0f, 10f, 10f, new[] { 5f, 0f, 0f, 10f }, 1, true)]
    [InlineData(20f, 40f, 25f, new[] { 40f }, 1, false)]
    public void TheEndIsReportedOnceAtTheMaximumOrForAFullStartAtTheMinimum(
        float min, float max, float start, float[] updates, int finishes, bool decreasing)
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.None);
        world.World.Step();

        bar.Initialize(min, max, start);
        // A start at the maximum makes a countdown: from 10, the values 5, 0, 0, 10 report once,
        // at the first 0, while 10, 5 report nothing. Any other start here counts upwards: from 3,
        // the value 12 is past the maximum and reports, and 15 does not report again.
        foreach (var value in updates)
            bar.UpdateCurrentProgress(value);

        Assert.Equal(decreasing, bar.Decrease);
        Assert.Equal(finishes, world.Finishes);
        Assert.Equal(finishes > 0, bar.Finished);
    }

    [Fact]
    public void ACountdownStaysACountdownAndOnlyInitializeRearmsTheReport()
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.None);
        world.World.Step();

        bar.Initialize(0f, 10f, 10f);
        bar.UpdateCurrentProgress(0f);
        // A start of 4 would not make a fresh bar count down, but this one keeps its direction.
        // Reaching 10 therefore reports nothing, and the next 0 gives the second report, which
        // only this Initialize made possible.
        bar.Initialize(0f, 10f, 4f);
        bar.UpdateCurrentProgress(10f);
        Assert.Equal(1, world.Finishes);
        bar.UpdateCurrentProgress(0f);

        Assert.True(bar.Decrease);
        Assert.Equal(2, world.Finishes);
    }

    [Fact]
    public void AListenerThatRestartsTheBarLeavesItFinished()
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.None);
        world.World.Step();
        bar.Initialize(0f, 10f, 0f);
        // Replaces the helper's counter with a listener that initializes the bar again from inside
        // its own report.
        bar.OnProgressFinished = () => bar.Initialize(0f, 10f, 0f);

        bar.UpdateCurrentProgress(10f);

        // The restart's value of 0 stays, yet the bar counts as finished: the flag ends up set
        // although Initialize ran during the report.
        Assert.True(bar.Finished);
        Assert.Equal(0f, bar.CurrentValue);
    }

    [Theory]
    [InlineData(VisualBehaviour.SameAsActual, FillDirection.Original, 0f, 100f, 25f, 0.25f, 0)]
    [InlineData(VisualBehaviour.InvertedRelativeToActual, FillDirection.Original, 0f, 100f, 25f, 0.75f, 0)]
    [InlineData(VisualBehaviour.InvertedRelativeToActual, FillDirection.Reverted, 20f, 100f, 40f, 0.5f, 1)]
    [InlineData(VisualBehaviour.SameAsActual, FillDirection.Reverted, 20f, 100f, 40f, 0.25f, 1)]
    public void TheFillShowsTheProgressOrTheRemainderFromTheChosenSide(
        VisualBehaviour behaviour, FillDirection direction, float min, float max, float value, float fill, int origin)
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.None, behaviour);
        bar.fillDirection = direction;
        // Set on the bar and later read from the image, which shows that the bar passes its own
        // fill settings on when it is initialized.
        bar.fillMethod = FillMethod.Vertical;
        world.World.Step();

        bar.Initialize(min, max, value);

        var image = bar.progressBarImage!;
        // The plain fill is (value - min) / (max - min): 40 in 20..100 gives 20 / 80 = 0.25. The
        // inverted row with the same numbers expects 0.5, which is (100 - 40 - 20) / 80, so with a
        // minimum above zero it is not one minus the plain fill.
        Assert.Equal(fill, image.FillAmount, 4);
        Assert.Equal(ImageType.Filled, image.Type);
        Assert.Equal(FillMethod.Vertical, image.FillMethod);
        Assert.Equal(origin, image.FillOrigin);
    }

    [Fact]
    public void VisuallyOnlyReportsAtTheUpdateWhileTheFillGlidesAfter()
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.VisuallyOnly, smoothDuration: 1f);
        world.World.Step();
        bar.Initialize(0f, 10f, 0f);

        bar.UpdateCurrentProgress(10f);

        // No frame has passed since the update: the value and the report are immediate, and only
        // the fill waits for steps.
        Assert.Equal(1, world.Finishes);
        Assert.Equal(10f, bar.CurrentValue);
        Assert.Equal(0f, bar.progressBarImage!.FillAmount);
        // The allowed move grows with the glide's age, so a tenth of a second covers only part of the way.
        world.World.StepSeconds(0.1f);
        var midway = bar.progressBarImage.FillAmount;
        Assert.InRange(midway, 0.01f, 0.99f);
        world.World.StepSeconds(3f);
        Assert.Equal(1f, bar.progressBarImage.FillAmount);
        // The fill reaching its end must not count as a second finish.
        Assert.Equal(1, world.Finishes);
    }

    [Fact]
    public void ActuallyAndVisuallyLetsTheValueAccelerateTowardsTheTarget()
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.ActuallyAndVisually, smoothDuration: 0.5f);
        world.World.Step();
        bar.Initialize(0f, 10f, 0f);

        bar.UpdateCurrentProgress(10f);
        // Here the value itself glides, so it still stands at 0 and the finish waits until it
        // arrives.
        Assert.Equal(0f, bar.CurrentValue);
        Assert.Equal(0, world.Finishes);

        // Over physics steps the allowed move grows with the time since the glide began.
        var values = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            world.World.Step(3);
            values.Add(bar.CurrentValue);
        }
        // Compares the move between the first two samples with one three samples later. Each spans
        // three steps, so a larger later move means growing speed.
        var first = values[1] - values[0];
        var later = values[4] - values[3];
        Assert.True(later > first, $"steps {string.Join(", ", values)}");
        Assert.True(bar.CurrentValue < 10f);

        world.World.StepSeconds(5f);
        Assert.Equal(10f, bar.CurrentValue);
        Assert.Equal(1f, bar.progressBarImage!.FillAmount);
        Assert.Equal(1, world.Finishes);
    }

    [Fact]
    public void AMinimumAboveTheMaximumIsLoggedAndTheBarGoesOn()
    {
        var world = new BarWorld();
        var bar = world.ObjectBar(SmoothType.None);
        world.World.Step();
        bar.Initialize(10f, 0f, 5f);

        bar.UpdateCurrentProgress(6f);

        // The swapped range is reported as a logged error, not an exception, and the update to 6
        // is still applied.
        Assert.Contains(world.World.Errors, e => e.Contains("minimum above its maximum", StringComparison.Ordinal));
        Assert.Equal(6f, bar.CurrentValue);
        world.World.AssertNoExceptions();
    }
}
