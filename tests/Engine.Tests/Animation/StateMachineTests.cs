/*
 * Checks the animator's state machine: transitions, blend trees, crossfades, layers, and when the
 * pose is written. Most tests build clips that hold "Bone" at a fixed x, so the bone's x tells
 * which state, or which mixture of states, is showing. A test sets parameters or calls Play or
 * CrossFadeInFixedTime, then steps the world, since bones change only during a step. Timing tests
 * rely on the world's frame length being small against the clip or fade.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;

namespace Palmstorm.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// States are compared through the hash of their short name, which is what the fixture's
    /// CurrentStateHash returns.
    /// </summary>
    private static readonly int A = Animator.StringToHash("A");
    private static readonly int B = Animator.StringToHash("B");

    [Fact]
    public void TriggerFiresItsTransitionAndIsConsumed()
    {
        var c = AnimationFixture.Controller(AnimationFixture.Hold("A", 0f), AnimationFixture.Hold("B", 1f));
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.Layers[0].AddAnyStateTransition("B").When("Go");
        // Both transitions listen to the same trigger, so a trigger that stayed set after the
        // first one fired would send B back to A.
        c.Layers[0].States[1].AddTransition("A").When("Go");
        var f = new AnimationFixture(c);
        f.World.Step();
        Assert.Equal(A, f.CurrentStateHash);

        f.Animator.SetTrigger("Go");
        f.World.Step();
        Assert.Equal(B, f.CurrentStateHash);
        // The bone is already at B's full x in the step that fired the transition, so this
        // transition has no blend time.
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);
        Assert.False(f.Animator.GetBool("Go"));

        // Consumed: B's own transition back on the same trigger does not fire by itself.
        f.World.Step(3);
        Assert.Equal(B, f.CurrentStateHash);
    }

    [Theory]
    [InlineData(0.4f, "A")]
    [InlineData(0.6f, "B")]
    public void FloatConditionDecidesTheTransition(float speed, string expected)
    {
        var c = AnimationFixture.Controller(AnimationFixture.Hold("A", 0f), AnimationFixture.Hold("B", 1f));
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.Layers[0].States[0].AddTransition("B").When("Speed", AnimatorConditionMode.Greater, 0.5f);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat(Animator.StringToHash("Speed"), speed);
        f.World.Step(2);
        Assert.Equal(Animator.StringToHash(expected), f.CurrentStateHash);
    }

    [Fact]
    public void ExitTimeTransitionWaitsForTheEndOfTheState()
    {
        var c = AnimationFixture.Controller(AnimationFixture.Hold("A", 0f, 0.5f), AnimationFixture.Hold("B", 1f));
        // Hold builds looping clips; the state's own flag makes this one end.
        c.Layers[0].States[0].Loop = false;
        c.Layers[0].States[0].AddTransition("B").AtExitTime(1f);
        var f = new AnimationFixture(c);
        f.World.Step(25); // 0.4 s of a 0.5 s state
        Assert.Equal(A, f.CurrentStateHash);
        // Brings the total to 35 steps, roughly 0.56 s, which is past the end of the 0.5 s state.
        f.World.Step(10);
        Assert.Equal(B, f.CurrentStateHash);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 3f)]
    [InlineData(5f, 4f)]
    public void BlendTreeMixesNeighbouringClipsByTheParameter(float value, float x)
    {
        var c = new AnimatorController();
        c.AddParameter("Motion", AnimatorControllerParameterType.Float);
        // Thresholds 0, 1 and 2 hold x 0, 2 and 4. A value of 1.5 mixes Near and Far equally into
        // 3, while -1 and 5 stay at the outermost clips instead of extrapolating.
        var tree = new BlendTree1D { Parameter = "Motion" }
            .Add(AnimationFixture.Hold("Far", 4f), 2f) // given out of order on purpose
            .Add(AnimationFixture.Hold("Still", 0f), 0f)
            .Add(AnimationFixture.Hold("Near", 2f), 1f);
        c.AddLayer().AddState("Blend", tree);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("Motion", value);
        f.World.Step();
        Assert.Equal(x, f.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void CrossFadeBlendsFromThePreviousPoseOverItsDuration()
    {
        var f = new AnimationFixture(AnimationFixture.Controller(AnimationFixture.Hold("A", 0f), AnimationFixture.Hold("B", 2f)));
        f.World.Step();
        f.Animator.CrossFadeInFixedTime("B", 0.5f, 0);
        // The transition counts as running as soon as it is requested, before any step.
        Assert.True(f.Animator.IsInTransition(0));
        f.World.Host.StepSeconds(0.25f);
        // Halfway through the 0.5 s fade the bone is midway from 0 to 2. One decimal leaves room
        // for time advancing in whole frames.
        Assert.Equal(1f, f.Bone.LocalPosition.X, 1);
        // Until the fade ends, the old state stays current and the target is reported as next.
        Assert.Equal(A, f.CurrentStateHash);
        Assert.Equal(B, f.Animator.GetNextAnimatorStateInfo(0).ShortNameHash);
        f.World.Host.StepSeconds(0.3f);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(B, f.CurrentStateHash);
        Assert.Equal(2f, f.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void PlayByHashSetsStateAndNormalizedTimeAtOnce()
    {
        var run = new AnimationClipBuilder("Run", 1f).Looping().Position("Bone", 0f, Vector3.Zero).Position("Bone", 1f, Vector3.UnitX).Build();
        var f = new AnimationFixture(AnimationFixture.Controller(AnimationFixture.Hold("Idle", 5f), run));
        f.World.Step();

        f.Animator.Play(Animator.StringToHash("Run"), 0, 0.5f);
        // Read before any step: Play changes the reported state and time immediately, while the
        // bone still shows Idle's 5.
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Run"), info.ShortNameHash);
        // The full path puts the layer name before the state name, and IsName accepts either form.
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), info.FullPathHash);
        Assert.Equal(0.5f, info.NormalizedTime);
        Assert.True(info.IsName("Run") && info.IsName("Base Layer.Run") && !info.IsName("Idle"));
        Assert.Equal(5f, f.Bone.LocalPosition.X); // the pose follows at the next evaluation

        f.World.Step();
        Assert.Equal(0.5f, f.Bone.LocalPosition.X, 4);

        // Restarting the current state by its full-path hash, as enemies do.
        f.Animator.Play(info.FullPathHash, 0, 0.25f);
        f.World.Step();
        Assert.Equal(0.25f, f.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void DisabledAnimatorLeavesBonesAlone()
    {
        var f = new AnimationFixture(AnimationFixture.Controller(AnimationFixture.Hold("A", 3f)));
        f.World.Step();
        Assert.Equal(3f, f.Bone.LocalPosition.X);

        f.Animator.Enabled = false;
        // Moved by hand while the animator is off; if the animator still wrote the pose, a step
        // would pull the bone back to 3.
        f.Bone.LocalPosition = new Vector3(-1f, 0f, 0f);
        f.World.Step(3);
        Assert.Equal(-1f, f.Bone.LocalPosition.X);

        f.Animator.Enabled = true;
        f.World.Step();
        Assert.Equal(3f, f.Bone.LocalPosition.X);
    }

    [Fact]
    public void TimeScaleZeroFreezesAnimation()
    {
        // The bone moves 1 unit per second, so its x reads as elapsed animation time, and 10 s is
        // long enough for the clip not to end during the test.
        var clip = new AnimationClipBuilder("Walk", 10f).Position("Bone", 0f, Vector3.Zero).Position("Bone", 10f, new Vector3(10f, 0f, 0f)).Build();
        var f = new AnimationFixture(AnimationFixture.Controller(clip));
        f.World.Step(30);
        var x = f.Bone.LocalPosition.X;
        Assert.True(x > 0.4f);

        f.World.Runtime.Time.TimeScale = 0f;
        f.World.Step(30);
        // Compared exactly, because no time at all may pass at scale 0.
        Assert.Equal(x, f.Bone.LocalPosition.X);

        f.World.Runtime.Time.TimeScale = 1f;
        f.World.Step(30);
        Assert.True(f.Bone.LocalPosition.X > x + 0.4f);
    }

    [Fact]
    public void MaskedLayerOverridesOnlyItsBonesByWeight()
    {
        var both = new AnimationClipBuilder("Base", 1f).Looping()
            .Position("Bone", 0f, Vector3.Zero).Position("Other", 0f, Vector3.Zero).Build();
        var upper = new AnimationClipBuilder("Upper", 1f).Looping()
            .Position("Bone", 0f, new Vector3(4f, 0f, 0f)).Position("Other", 0f, new Vector3(4f, 0f, 0f)).Build();
        var c = AnimationFixture.Controller(both);
        // At weight 0.25 the layer moves the masked bone a quarter of the way from 0 to 4, giving
        // 1. "Other" is animated by the same clip but is outside the mask, so it keeps the base
        // layer's 0.
        var layer = c.AddLayer("Upper Body", 0.25f);
        layer.Mask = ["Bone"];
        layer.AddState("Upper", upper);
        var f = new AnimationFixture(c);
        // Created before the first step, so the bone exists by the time the clips are evaluated.
        var other = f.World.Create("Other", f.Body.Transform).Transform;
        f.World.Step();
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);
        Assert.Equal(0f, other.LocalPosition.X, 4);

        f.Animator.SetLayerWeight(1, 1f);
        f.World.Step();
        Assert.Equal(4f, f.Bone.LocalPosition.X, 4);
        Assert.Equal(0f, other.LocalPosition.X, 4);
    }

    [Fact]
    public void ValuesTheNewStateDoesNotAnimateReturnToTheRestPose()
    {
        var other = new AnimationClipBuilder("B", 1f).Looping().Position("Other", 0f, Vector3.One).Build();
        var f = new AnimationFixture(AnimationFixture.Controller(AnimationFixture.Hold("A", 3f), other));
        // Set before the first step, so 0.5 becomes the rest value; after that step the bone would
        // only hold A's 3.
        f.Bone.LocalPosition = new Vector3(0.5f, 0f, 0f);
        f.World.Create("Other", f.Body.Transform);
        f.World.Step();
        Assert.Equal(3f, f.Bone.LocalPosition.X);

        f.Animator.Play("B", 0, 0f);
        f.World.Step();
        // B has no curve for the bone, so the bone goes back to 0.5 rather than keeping A's last
        // value.
        Assert.Equal(0.5f, f.Bone.LocalPosition.X);
    }

    [Fact]
    public void InterruptingACrossFadeStartsFromThePoseShownLast()
    {
        var f = new AnimationFixture(AnimationFixture.Controller(
            AnimationFixture.Hold("A", 0f), AnimationFixture.Hold("B", 2f), AnimationFixture.Hold("C", -2f)));
        f.World.Step();
        f.Animator.CrossFadeInFixedTime("B", 0.5f, 0);
        f.World.Host.StepSeconds(0.25f);
        var shown = f.Bone.LocalPosition.X;
        Assert.InRange(shown, 0.8f, 1.2f);

        f.Animator.CrossFadeInFixedTime("C", 0.5f, 0);
        f.World.Step();
        // The new fade runs from about 1 to -2, and one frame covers only a few percent of those 3
        // units, well within 0.2. Starting from A or B would put the bone near 0 or 2.
        Assert.InRange(f.Bone.LocalPosition.X, shown - 0.2f, shown); // no jump back to A or on to B
        f.World.Host.StepSeconds(0.5f);
        Assert.Equal(-2f, f.Bone.LocalPosition.X, 4);
        Assert.Equal(Animator.StringToHash("C"), f.CurrentStateHash);
    }

    private sealed class LateReader : Palmstorm.Engine.Objects.Component
    {
        /// <summary>
        /// NaN equals no expected x, so the test fails if LateUpdate did not run.
        /// </summary>
        public float SeenX = float.NaN;

        protected internal override void LateUpdate() => SeenX = Transform.Find("Bone")!.LocalPosition.X;
    }

    [Fact]
    public void AfterFrameHandlersSeeThisFramesPose()
    {
        var f = new AnimationFixture(AnimationFixture.Controller(AnimationFixture.Hold("A", 0f), AnimationFixture.Hold("B", 3f)));
        // The reader looks for a child called "Bone", so it has to be on Body.
        var reader = f.Body.AddComponent<LateReader>();
        f.World.Step();
        Assert.Equal(0f, reader.SeenX);
        f.Animator.Play("B", 0, 0f);
        f.World.Step();
        // Seeing 3 in the same step as the Play shows that the pose is written before LateUpdate
        // runs.
        Assert.Equal(3f, reader.SeenX);
    }
}
