/*
 * Drives tweens through a TestWorld in fixed frames of 1/16 s and checks the values and callbacks
 * they leave behind. Apart from the easing-curve check, which calls EaseCurve directly, the tests
 * start from World(), create objects, start tweens on a Transform or through Runtime.Tweens, and
 * then advance time with Step(n). A duration therefore turns into a frame count: 1 s is 16 frames,
 * 0.5 s is 8 and 0.25 s is 4. Nothing moves between steps, so the order of starting, stepping,
 * killing and asserting is part of each test.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/16 s frames: every elapsed time below is exact in binary, so midpoints compare exactly.
    private const float Frame = 0.0625f;

    private static TestWorld World()
    {
        var w = new TestWorld(frameLength: Frame);
        // With a linear default, the expected value is just start plus distance times elapsed over
        // duration. A test that wants another curve sets it on the tween with SetEase.
        w.Runtime.Tweens.DefaultEase = Ease.Linear;
        return w;
    }

    /// <summary>
    /// Gives Fade and Tint a target without a real widget. Alpha starts at 0 and Color at white, so
    /// both tweens have some way to go.
    /// </summary>
    private sealed class Panel : Component, IAlphaTweenTarget, IColorTweenTarget
    {
        public float Alpha { get; set; }

        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void AMoveIsHalfWayAtItsMidpointAndExactlyOnTargetAtTheEnd()
    {
        var w = World();
        var t = w.Create("mover").Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        var target = new Vector3(0.3f, -7.1f, 12.9f);
        var completed = 0;
        var tween = t.TweenMove(target, 1f).OnComplete(() => completed++);
        w.Step(8);
        // Eight frames are 0.5 s of the 1 s move, so the expected point is (0.65, -2.55, 7.95).
        // The target's components are not exact in binary, hence a tolerance here.
        var half = (new Vector3(1f, 2f, 3f) + target) * 0.5f;
        Assert.True(Vector3.Distance(half, t.Position) < 1e-5f);
        Assert.True(tween.IsPlaying);
        w.Step(8);
        // Exact equality on purpose: the last frame has to land on the target itself, not on a sum
        // that rounds close to it.
        Assert.Equal(target, t.Position);
        Assert.False(tween.IsActive);
        // Steps past the end to prove that the completion callback does not run again.
        w.Step(4);
        Assert.Equal(1, completed);
        w.AssertNoExceptions();
    }

    /// <summary>
    /// Most expected values can be worked by hand: InQuad at 0.5 is 0.5² = 0.25, and InExpo is 2^-5
    /// = 0.03125. OutBack exceeds 1 because it overshoots. The rows at 0 and 1 pin the ends, where
    /// a bare exponential would miss: 1 - 2^-10 is about 0.99902, not 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    public void EasesFollowTheirCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 5);

    [Fact]
    public void ARealtimeTweenRunsAtTimeScaleZeroWhileAScaledOneFreezes()
    {
        var w = World();
        var scaled = w.Create("scaled").Transform;
        var real = w.Create("real").Transform;
        scaled.TweenScale(0f, 0.5f);
        real.TweenScale(0f, 0.5f).SetEase(Ease.InOutExpo).SetRealtime();
        w.Runtime.Time.TimeScale = 0f;
        // Eight frames are 0.5 s of real time, the whole length of the realtime tween, but add
        // nothing to scaled time.
        w.Step(8);
        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.Equal(Vector3.Zero, real.LocalScale);
        w.Runtime.Time.TimeScale = 1f;
        w.Step(4);
        // Four frames at normal speed are half of 0.5 s, so the scale is half way from 1 to 0. The
        // paused frames must not be caught up.
        Assert.Equal(new Vector3(0.5f), scaled.LocalScale);
    }

    /// <summary>
    /// Handle stops a single tween, while the other two stop both tweens on the object; the
    /// expected values below split on that.
    /// </summary>
    public enum KillBy
    {
        Handle,
        Transform,
        GameObject,
    }

    [Theory]
    [InlineData(KillBy.Handle)]
    [InlineData(KillBy.Transform)]
    [InlineData(KillBy.GameObject)]
    public void AKilledTweenStopsWhereItIsAndCallsOnKillButNotOnComplete(KillBy by)
    {
        var w = World();
        var t = w.Create("t").Transform;
        var other = w.Create("other").Transform;
        var calls = new List<string>();
        var tween = t.TweenLocalMoveX(4f, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        t.TweenLocalMoveY(4f, 1f).OnComplete(() => calls.Add("y complete")).OnKill(() => calls.Add("y kill"));
        other.TweenLocalMoveX(4f, 1f);
        // After 0.25 s of 1 s both axes stand at 1, a quarter of the way to 4.
        w.Step(4);
        switch (by)
        {
            case KillBy.Handle: tween.Kill(); break;
            // The count is 2, for the X and Y tweens; the one running on the other transform must
            // not be included.
            case KillBy.Transform: Assert.Equal(2, t.KillTweens()); break;
            case KillBy.GameObject: Assert.Equal(2, w.Runtime.Tweens.KillTweens(t.GameObject)); break;
        }
        // Only 12 frames were left, so a surviving tween has time to finish and a killed one would
        // show any further movement.
        w.Step(20);
        Assert.Equal(1f, t.LocalPosition.X);
        // A tween that ends by completing also reports OnKill, after OnComplete.
        Assert.Equal(by == KillBy.Handle ? ["kill", "y complete", "y kill"] : ["kill", "y kill"], calls);
        Assert.Equal(by == KillBy.Handle ? 4f : 1f, t.LocalPosition.Y);
        Assert.Equal(4f, other.LocalPosition.X);
        Assert.False(w.Runtime.Tweens.IsTweening(t));
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsBothCallbacks()
    {
        var w = World();
        var t = w.Create("t").Transform;
        var calls = new List<string>();
        // The 3 s delay means that the kill after one frame arrives before the tween has started,
        // and the end value must be written all the same.
        var tween = t.TweenLocalMoveZ(5f, 1f).SetDelay(3f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        w.Step();
        tween.Kill(complete: true);
        Assert.Equal(5f, t.LocalPosition.Z);
        Assert.Equal(["complete", "kill"], calls);
    }

    [Fact]
    public void TweensOnADestroyedObjectAreKilledSafely()
    {
        var w = World();
        var go = w.Create("doomed");
        var panel = w.Create("panel").AddComponent<Panel>();
        var killed = 0;
        go.Transform.TweenMove(Vector3.One, 1f).OnKill(() => killed++);
        w.Runtime.Tweens.Fade(panel, 1f, 1f).OnKill(() => killed++);
        var seq = w.Runtime.Tweens.Sequence();
        // These two steps carry no OnKill, so the count of 2 below comes from the standalone
        // tweens. They target different things, so the sequence has to end although both of its
        // targets go away.
        seq.Append(go.Transform.TweenScale(2f, 0.5f)).Append(w.Runtime.Tweens.Tint(panel, Color.Red, 0.5f));
        w.Step(2);
        // Two frames in, each standalone tween is still under way. One loses its whole object, the
        // other only its component.
        w.Runtime.Destroy(go);
        w.Runtime.Destroy(panel);
        w.Step(20);
        Assert.Equal(2, killed);
        Assert.False(seq.IsActive);
        Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        w.AssertNoExceptions();
    }

    [Fact]
    public void ALocalEulerRotateTakesTheShortestWayFrom350To10()
    {
        var w = World();
        var t = w.Create("camera").Transform;
        // From 350 to 10 is 20 degrees through 0, so the angle is 0 after 4 of 8 frames and 5
        // after 6. DeltaAngle is used because an angle near 0 may read back near 360.
        t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        t.TweenLocalRotate(new Vector3(0f, 10f, 0f), 0.5f);
        w.Step(4);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, t.LocalEulerAngles.Y)) < 0.01f);
        w.Step(2);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(5f, t.LocalEulerAngles.Y)) < 0.01f);
        w.Step(2);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(10f, t.LocalEulerAngles.Y)) < 1e-3f);
    }

    [Fact]
    public void StartValuesAreTakenWhenTheTweenStartsAfterItsDelay()
    {
        var w = World();
        var t = w.Create("t").Transform;
        t.TweenLocalMoveX(10f, 0.5f).SetDelay(0.25f);
        w.Step(2);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(6f, 0f, 0f);
        // Two frames finish the delay and four cover half of the move: 6 + (10 - 6) × 0.5 = 8. A
        // start value read at creation would give 5.
        w.Step(2 + 4);
        Assert.Equal(8f, t.LocalPosition.X);
    }

    [Fact]
    public void SeveralTweensDriveOneTransformAtOnce()
    {
        var w = World();
        var t = w.Create("t").Transform;
        t.TweenLocalMoveX(2f, 0.5f);
        t.TweenLocalMoveY(-2f, 0.5f);
        // Killed before its first frame, so it must leave no mark on the position that the two
        // axis tweens write.
        t.TweenJump(new Vector3(0f, 0f, 0f), 1f, 1, 0.5f).Kill();
        w.Step(8);
        // Holds only if each axis tween writes its own component and leaves the other as it is.
        Assert.Equal(new Vector3(2f, -2f, 0f), t.LocalPosition);
    }

    [Fact]
    public void AJumpArcsToItsHeightAndLandsOnTheTarget()
    {
        var w = World();
        var t = w.Create("rig").Transform;
        t.TweenJump(new Vector3(4f, 0f, 0f), 3f, 1, 1f);
        w.Step(8);
        // Half way along, X is the midpoint of 0 and 4 and the single arc is at its full height of
        // 3.
        Assert.Equal(new Vector3(2f, 3f, 0f), t.Position);
        w.Step(8);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void LoopsEndOnTheRightSide(LoopType type, int loops, float endX)
    {
        var w = World();
        var t = w.Create("t").Transform;
        var tween = t.TweenLocalMoveX(1f, 0.25f).SetLoops(loops, type);
        // A loop lasts 4 frames, so this stops in the middle of the last one: frame 6 of 8 for two
        // loops. The next 4 frames run 2 past the end.
        w.Step(4 * loops - 2);
        Assert.True(tween.IsActive);
        w.Step(4);
        Assert.False(tween.IsActive);
        Assert.Equal(endX, t.LocalPosition.X);
    }

    [Fact]
    public void ASequenceMovesWaitsAndMovesBackOnItsTimeline()
    {
        var w = World();
        var hands = w.Create("hands").Transform;
        var tweens = w.Runtime.Tweens;
        var calls = new List<string>();
        var seq = tweens.Sequence();
        // Timeline: move out from 0 to 0.25 s, wait until 0.75, move back until 1. Join runs the
        // scale alongside the move back, so it adds no length and the duration stays 1.
        seq.Append(hands.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.25f))
            .AppendInterval(0.5f)
            .Append(hands.TweenLocalMove(Vector3.Zero, 0.25f).OnComplete(() => calls.Add("back")))
            .Join(w.Create("other").Transform.TweenScale(2f, 0.25f))
            .AppendCallback(() => calls.Add("end"));
        seq.OnComplete(() => calls.Add("done"));
        Assert.Equal(1f, seq.Duration);
        var xs = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            w.Step();
            xs.Add(hands.LocalPosition.X);
        }
        // Four frames out, eight holding at 1, four back. The return move has to take its start
        // when its turn comes; at build time X was still 0.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f], xs);
        Assert.Equal(["back", "end", "done"], calls);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ADelayedCallRunsInRealOrScaledTimeAndCanBeCancelled(bool realtime, bool firesWhilePaused)
    {
        var w = World();
        var tweens = w.Runtime.Tweens;
        var fired = new List<string>();
        tweens.DelayedCall(0.5f, () => fired.Add("call"), realtime);
        // The list is passed in as state, so the static lambda captures nothing. Killed at once,
        // it must not add its entry in either time mode.
        tweens.DelayedCall(0.5f, static list => list.Add("cancelled"), fired, realtime).Kill();
        w.Runtime.Time.TimeScale = 0f;
        // Seven frames are 0.4375 s, one frame short of the 0.5 s delay.
        w.Step(7);
        Assert.Empty(fired);
        w.Step(1);
        Assert.Equal(firesWhilePaused ? ["call"] : [], fired);
        w.Runtime.Time.TimeScale = 1f;
        // Lets the scaled call run its full delay after the pause, and shows that the realtime
        // call does not fire a second time.
        w.Step(8);
        Assert.Equal(["call"], fired);
    }

    [Fact]
    public void WidgetFadesAndTintsReachTheirTargetsAndValueTweensNeedNoClosure()
    {
        var w = World();
        var panel = w.Create("toast").AddComponent<Panel>();
        var tweens = w.Runtime.Tweens;
        tweens.Fade(panel, 1f, 0.8f).SetEase(Ease.OutSine);
        tweens.Tint(panel, Color.Green, 0.5f);
        var box = new float[1];
        tweens.Value(box, 0f, 100f, 0.5f, static (b, v) => b[0] = v);
        w.Step(4);
        Assert.Equal(50f, box[0]);
        // Sixteen frames in total are 1 s, enough for the longest tween here, the 0.8 s fade.
        w.Step(12);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(Color.Green, panel.Color);
        Assert.Equal(100f, box[0]);
    }
}
