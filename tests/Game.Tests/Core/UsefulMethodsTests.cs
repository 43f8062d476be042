/*
 * Checks the delayed-call helpers, the Remap function and the recovery of the sun's intensity.
 * Setup adds the component and steps once, after which the tests reach it through its static
 * Instance. Timing tests stop just short of a deadline, check, then step past it, because time
 * moves in whole frames.
 */
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class UsefulMethodsTests
{
    private static (TestWorld World, UsefulMethods Methods) Setup()
    {
        var w = new TestWorld();
        w.Add<UsefulMethods>("UsefulMethods");
        w.Step();
        return (w, UsefulMethods.Instance!);
    }

    [Fact]
    public void AGameTimeCallWaitsOutThePauseAndARealTimeCallDoesNot()
    {
        var (w, methods) = Setup();
        var calls = new List<string>();
        w.Runtime.Time.TimeScale = 0f;

        methods.DelayedCall(1f, () => calls.Add("game"));
        methods.DelayedCallRealtime(1f, () => calls.Add("real"));
        // Both calls are 0.05 s short of their delay in real time, so neither may have run.
        w.StepSeconds(0.95f);
        var early = calls.Count;
        // Real time reaches 2.95 s while game time stands still, so only the real-time call can
        // fire.
        w.StepSeconds(2f);
        var whilePaused = string.Join(' ', calls);
        w.Runtime.Time.TimeScale = 1f;
        // Game time starts counting here. Had the paused seconds counted, the second call would
        // already have run.
        w.StepSeconds(0.95f);
        var soonAfter = calls.Count;
        w.StepSeconds(0.1f);

        Assert.Equal(0, early);
        Assert.Equal("real", whilePaused);
        Assert.Equal(1, soonAfter);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void AStateCallIsHandedItsState()
    {
        var (w, methods) = Setup();
        var got = new List<int>();

        // The static lambdas cannot capture the local list, so it can reach them only as the state
        // argument.
        methods.DelayedCall(0.5f, static (List<int> list) => list.Add(1), got);
        methods.DelayedCallRealtime(0.5f, static (List<int> list) => list.Add(2), got);
        w.StepSeconds(0.55f);

        Assert.Equal([1, 2], got);
    }

    [Fact]
    public void AOneFrameDelayRunsAtTheNextFrameOnly()
    {
        var (w, methods) = Setup();
        var calls = 0;

        methods.OneFrameDelay(() => calls++);
        var before = calls;
        // Three steps rather than one, so that a call repeating each frame would be counted more
        // than once.
        w.Step(3);

        Assert.Equal(0, before);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PendingCallsEndWithTheirScene()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Source = new CodeSceneSource(
            ("Level1", s => s.CreateObject("Utilities").AddComponent<UsefulMethods>()),
            ("Level2", _ => { }
        ));
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        var called = false;
        UsefulMethods.Instance!.DelayedCall(0.5f, () => called = true);

        // Level2 is empty, so the component that owns the pending call goes away with Level1. The
        // wait then runs well past the 0.5 s delay.
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level2"));
        w.StepSeconds(1f);

        Assert.False(called);
    }

    /// <summary>
    /// The last row maps onto a falling range: 80 lies halfway from 10 to 150, and halfway from 1.2
    /// to 0.7 is 0.95. Values outside the source range extrapolate, so 15 in 0 to 10 gives 250.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f)]
    [InlineData(80f, 10f, 150f, 1.2f, 0.7f, 0.95f)]
    public void RemapIsLinearAndUnclamped(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, UsefulMethods.Remap(value, from1, to1, from2, to2), 4);

    /// <summary>
    /// Run at 60 and at 20 frames a second, since the value at which the recovery stops may depend
    /// on the size of a frame's step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void TheSunRecoversToJustBelowFullAndIsThenLeftAlone(float frameLength)
    {
        var w = new TestWorld(frameLength: frameLength);
        w.Add<UsefulMethods>("UsefulMethods");
        w.Step();
        var sun = w.Add<Light>("Sun");
        sun.Intensity = 0.2f;

        UsefulMethods.Instance!.ResetSunIntensity(sun);
        var frames = 0;
        // The frame limit keeps a recovery that never arrives from hanging the test; the range
        // check below then fails.
        while (sun.Intensity < UsefulMethods.SunRecoveredIntensity && frames < 1000)
        {
            w.Step();
            frames++;
        }
        var reached = sun.Intensity;
        w.Step(30);

        Assert.InRange(reached, 0.95f, 0.9999f);
        // Exact equality after 30 more frames, together with no running routine, shows that the
        // recovery has ended and is not merely creeping on.
        Assert.Equal(reached, sun.Intensity);
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }
}
