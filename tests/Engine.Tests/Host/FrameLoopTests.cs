/*
 * Checks how the loop turns frame lengths into updates, fixed steps and game time. Each test adds
 * a Counter to a world, steps it, and compares the counts and clocks it finds afterwards.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Xunit;

namespace Palmstorm.Engine.Tests.Host;

public sealed class FrameLoopTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        public int Steps;
        /// <summary>
        /// Starts at an impossible delta, so a zero read later must have been written by Update.
        /// </summary>
        public float LastDelta = -1f;

        protected internal override void Update()
        {
            Frames++;
            LastDelta = Time.DeltaTime;
        }

        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void TimeScaleZeroStopsStepsAndTheGameClockButNotFrames()
    {
        var w = new TestWorld();
        var c = w.Add<Counter>("c");
        w.Step(30);
        var steps = c.Steps;
        var now = w.Runtime.Time.Now;
        var real = w.Runtime.Time.UnscaledNow;

        w.Runtime.Time.TimeScale = 0f;
        w.Step(30);

        Assert.Equal(60, c.Frames);
        Assert.Equal(0f, c.LastDelta);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(now, w.Runtime.Time.Now);
        // The unscaled clock must gain more than 0.45 s over the thirty frames in which the game
        // clock stood still.
        Assert.True(w.Runtime.Time.UnscaledNow > real + 0.45f);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f / 30f, 30, 50)]
    public void OneSecondOfFramesGivesFiftyFixedSteps(float frame, int frames, int expectedSteps)
    {
        var w = new TestWorld(frameLength: frame);
        var c = w.Add<Counter>("c");

        w.Step(frames);

        // Fifty steps a second means 0.02 s each. Summed float lengths can end just short of the
        // last step, so 49 is accepted too.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void ALongStallIsCappedInsteadOfSpiralling()
    {
        // Without a cap, 2 s would ask for about 100 steps of 0.02 s.
        var w = new TestWorld(frameLength: 2f);
        var c = w.Add<Counter>("c");

        w.Step();

        // The frame is cut to the maximum delta (0.1 s), so at most five steps run.
        Assert.InRange(c.Steps, 4, 5);
    }
}
