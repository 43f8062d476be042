/*
 * Checks pooled tweens and sequences by playing them beside newly created ones on identically
 * posed objects and comparing the results after every frame. Other tests cover what reuse could
 * leak: an old handle, the last target, the last space, or a playhead that is not back at the
 * start. Reuse needs an order: play a tween, step until it ends or is killed, then ask for the
 * next. Values are compared without tolerance, which works because both sides are meant to do the
 * same arithmetic.
 */
using System.Numerics;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Engine.Tests.Tweening;

public class PooledTweenTests
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so the durations that are multiples of it end
    /// on a whole frame: 0.25 s takes 4 frames and 0.5 s takes 8.
    /// </summary>
    private const float Frame = 0.0625f;

    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f);

    public static TheoryData<string> Kinds => new() { "rotate", "scale", "move", "local move", "turn", "paused pop", "jump" };

    /// <summary>
    /// Starts the new or the pooled form of the same motion. Both branches of a kind must keep the
    /// same target, ease and clock, or the comparison means nothing. Except for "paused pop", no
    /// ease is given, so the manager's default has to reach both forms.
    /// </summary>
    private static void Play(Palmstorm.Engine.Objects.Transform t, string kind, bool pooled, float duration)
    {
        switch (kind, pooled)
        {
            case ("rotate", false): t.TweenLocalRotate(Quaternion.Identity, duration); break;
            case ("rotate", true): t.TweenLocalRotatePooled(Quaternion.Identity, duration); break;
            case ("scale", false): t.TweenScale(new Vector3(2f, 0.5f, 3f), duration); break;
            case ("scale", true): t.TweenScalePooled(new Vector3(2f, 0.5f, 3f), duration); break;
            // Played while the game is paused: only a real-time tween moves, and its own ease shows.
            case ("paused pop", false): t.TweenScale(new Vector3(2f, 0.5f, 3f), duration).SetEase(Ease.OutBack).SetRealtime(); break;
            case ("paused pop", true): t.TweenScalePooled(new Vector3(2f, 0.5f, 3f), duration, Ease.OutBack, realtime: true); break;
            // World moves and turns under a turned, scaled parent: a pooled one that worked in local space would differ.
            case ("move", false): t.TweenMove(new Vector3(4f, -1f, 2f), duration); break;
            case ("move", true): t.TweenMovePooled(new Vector3(4f, -1f, 2f), duration); break;
            case ("local move", false): t.TweenLocalMove(new Vector3(4f, -1f, 2f), duration); break;
            case ("local move", true): t.TweenLocalMovePooled(new Vector3(4f, -1f, 2f), duration); break;
            case ("turn", false): t.TweenRotate(Quaternion.Identity, duration); break;
            case ("jump", false): t.TweenJump(new Vector3(4f, -1f, 2f), 1.5f, 2, duration); break;
            case ("jump", true): t.TweenJumpPooled(new Vector3(4f, -1f, 2f), 1.5f, 2, duration); break;
            // Takes the pooled "turn", and also any name not listed above. A new kind therefore
            // needs both of its cases, or it would quietly play a turn.
            default: t.TweenRotatePooled(Quaternion.Identity, duration); break;
        }
    }

    /// <summary>
    /// Builds a child under a moved, turned and unevenly scaled parent, so local and world values
    /// differ. Calling it twice gives two objects in the same pose, one for each side of a
    /// comparison.
    /// </summary>
    private static Palmstorm.Engine.Objects.Transform Posed(TestWorld w, string name)
    {
        var parent = w.Create(name + " parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, -3f);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.1f);
        parent.LocalScale = new Vector3(2f, 1.5f, 0.5f);
        var t = w.Create(name, parent).Transform;
        t.LocalRotation = Turned;
        t.LocalScale = new Vector3(0.25f);
        return t;
    }

    // Reused from the pool again and again, a pooled tween writes exactly what a new one writes, frame by frame.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void APooledTweenPlaysExactlyAsTheOneItStandsFor(string kind)
    {
        var w = new TestWorld(frameLength: Frame);
        // Set explicitly so that a pooled tween which skipped the default ease, or kept one from
        // an earlier use, would drift from the new one.
        w.Runtime.Tweens.DefaultEase = Ease.OutQuad;
        if (kind == "paused pop")
            w.Runtime.Time.TimeScale = 0f;
        // The first round can only fill the pool; the later ones are where reuse shows.
        for (var round = 0; round < 3; round++)
        {
            var held = Posed(w, "held");
            var pooled = Posed(w, "pooled");
            Play(held, kind, pooled: false, 0.5f);
            Play(pooled, kind, pooled: true, 0.5f);
            // The tween ends in the eighth frame. The two beyond it check that nothing is written
            // differently after the end.
            for (var f = 0; f < 10; f++)
            {
                w.Step();
                Assert.Equal(held.LocalRotation, pooled.LocalRotation);
                Assert.Equal(held.LocalScale, pooled.LocalScale);
                Assert.Equal(held.LocalPosition, pooled.LocalPosition);
            }
            // Nothing may still be active here, so the next round starts after this round's pooled
            // tween has ended.
            Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        }
    }

    // The same for a fade: a tutorial's highlight fades in over and over while it is shown.
    [Fact]
    public void APooledFadePlaysExactlyAsANewFade()
    {
        var w = new TestWorld(frameLength: Frame);
        w.Runtime.Tweens.DefaultEase = Ease.OutQuad;
        for (var round = 0; round < 3; round++)
        {
            var held = w.Create("held").AddComponent<Palmstorm.Engine.UI.CanvasGroup>();
            var pooled = w.Create("pooled").AddComponent<Palmstorm.Engine.UI.CanvasGroup>();
            held.Alpha = pooled.Alpha = 0.2f;
            w.Runtime.Tweens.Fade(held, 0.9f, 0.5f);
            w.Runtime.Tweens.FadePooled(pooled, 0.9f, 0.5f);
            for (var f = 0; f < 10; f++)
            {
                w.Step();
                Assert.Equal(held.Alpha, pooled.Alpha);
            }
            // The fade must land exactly on its target, not just agree with the other one.
            Assert.Equal(0.9f, pooled.Alpha);
            Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        }
    }

    // Local and world moves (and turns) share one pool: a tween that served one space serves the other as a new
    // one would.
    [Theory]
    [InlineData("local move", "move")]
    [InlineData("move", "local move")]
    [InlineData("rotate", "turn")]
    [InlineData("turn", "rotate")]
    public void APooledTweenTakesTheSpaceOfItsNewUse(string first, string then)
    {
        var w = new TestWorld(frameLength: Frame);
        // Going there and back switches the pooled tween's space twice, so a space left over from
        // either use would show.
        foreach (var kind in new[] { first, then, first })
        {
            var held = Posed(w, "held");
            var pooled = Posed(w, "pooled");
            Play(held, kind, pooled: false, 0.25f);
            Play(pooled, kind, pooled: true, 0.25f);
            // Six frames outlast the four that the tween takes, so it has ended before the next
            // kind asks for one.
            for (var f = 0; f < 6; f++)
            {
                w.Step();
                Assert.Equal(held.LocalRotation, pooled.LocalRotation);
                Assert.Equal(held.LocalPosition, pooled.LocalPosition);
            }
        }
    }

    // A pooled tween ended early (killed, or its object destroyed) goes back to the pool; the next one taken
    // drives only its own transform, from its own start.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReusedTweenLeavesTheTransformOfItsLastUseAlone(bool destroyFirst)
    {
        var w = new TestWorld(frameLength: Frame);
        var first = Posed(w, "first");
        first.TweenLocalRotatePooled(Quaternion.Identity, 1f);
        // Two of the sixteen frames have played, so the tween is cut off in mid-turn and has a
        // half-done state to leave behind.
        w.Step(2);
        Assert.True(w.Runtime.Tweens.IsTweening(first));
        if (destroyFirst)
            w.Runtime.Destroy(first.GameObject);
        else
            first.KillTweens();
        w.Step();
        // Read after a further step, so whatever the kill or the destruction still settles in that
        // frame is already included.
        var stopped = first.LocalRotation;
        var second = Posed(w, "second");
        second.TweenLocalRotatePooled(Quaternion.Identity, 0.25f);
        w.Step(2);
        // Halfway through its four frames the second transform must have moved; after three more
        // it must sit exactly on its end value while the first has not changed.
        Assert.NotEqual(Turned, second.LocalRotation);
        w.Step(3);
        Assert.Equal(Quaternion.Identity, second.LocalRotation);
        Assert.Equal(stopped, first.LocalRotation);
        Assert.False(w.Runtime.Tweens.IsTweening(second));
    }

    [Fact]
    public void AHandleFromAnEarlierUseDoesNotReachTheTweensNextUse()
    {
        var w = new TestWorld(frameLength: Frame);
        var first = Posed(w, "first");
        var old = first.TweenLocalMovePooled(Vector3.One, 0.125f);
        Assert.True(old.IsActive);
        // The tween lasts two frames, so after four it has ended and its handle is stale.
        w.Step(4);
        Assert.False(old.IsActive);
        var second = Posed(w, "second");
        var current = second.TweenLocalMovePooled(Vector3.One * 3f, 0.5f);
        // A stale kill must do nothing, even if the same pooled tween now drives the second
        // object.
        old.Kill();
        w.Step(2);
        Assert.True(current.IsActive);
        // Killing with complete set jumps to the end value: only two of eight frames have played,
        // yet the position must be the full target.
        current.Kill(complete: true);
        Assert.False(current.IsActive);
        Assert.Equal(Vector3.One * 3f, second.LocalPosition);
        Assert.False(default(TweenHandle).IsActive);
    }

    // A tween waiting in the pool must not keep its last object, and with it that object's scene, alive.
    [Fact]
    public void APooledTweenInThePoolKeepsNothingOfItsLastUse()
    {
        var w = new TestWorld(frameLength: Frame);
        var gone = PlayOnAnObjectThenDestroyIt(w);
        // Gives the destruction frames in which to finish before the collection runs.
        w.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive);
        // The world holds the pools. Were it collected too, the object would die with it and the
        // test would prove nothing about them.
        GC.KeepAlive(w);
    }

    /// <summary>
    /// Kept out of line so that the transform and its object are not still held by a local in the
    /// test's stack frame when the collection runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayOnAnObjectThenDestroyIt(TestWorld w)
    {
        var t = Posed(w, "short-lived");
        t.TweenScalePooled(Vector3.One, 0.0625f);
        t.TweenLocalRotatePooled(Quaternion.Identity, 0.0625f);
        t.TweenLocalMovePooled(Vector3.One, 0.0625f);
        // The tweens last one frame each, so they have ended before the object is destroyed. This
        // covers a normal end, not one forced by the destruction.
        w.Step(3);
        w.Runtime.Destroy(t.GameObject);
        return new WeakReference(t.GameObject);
    }

    /// <summary>
    /// A bare fade target that starts opaque, so an alpha of 1 later means that no fade has touched
    /// it.
    /// </summary>
    private sealed class Faded : Palmstorm.Engine.Objects.Component, IAlphaTweenTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    // A pop built again and again from the pools (some uses cut short by a kill, as a new pop does) writes exactly
    // what a sequence of new tweens writes, frame by frame, callbacks included; a handle reaches only its own use.
    [Fact]
    public void APooledSequenceReplaysExactlyAsANewOneEachTime()
    {
        var w = new TestWorld(frameLength: Frame);
        var tweens = w.Runtime.Tweens;
        var calls = new List<string>();
        TweenHandle previous = default;
        Sequence? last = null;
        for (var round = 0; round < 4; round++)
        {
            // The size changes with the round (1, 1.25, 1.5, 1.75), so a step that kept its end
            // value from an earlier use would not match.
            var size = 1f + round * 0.25f;
            var held = Posed(w, "held");
            var pooled = Posed(w, "pooled");
            var heldFade = held.GameObject.AddComponent<Faded>();
            var pooledFade = pooled.GameObject.AddComponent<Faded>();
            var built = tweens.Sequence();
            built.Append(held.TweenScale(size * 1.2f, 0.25f).SetEase(Ease.OutBack))
                .Append(held.TweenScale(size, 0.125f))
                .AppendInterval(0.125f)
                .Append(tweens.Fade(heldFade, 0f, 0.25f))
                .Append(held.TweenLocalMove(new Vector3(size, -1f, 2f), 0.125f))
                .AppendCallback(() => calls.Add("held " + round));
            var sequence = tweens.SequencePooled()
                .AppendScale(pooled, new Vector3(size * 1.2f), 0.25f, Ease.OutBack)
                .AppendScale(pooled, new Vector3(size), 0.125f)
                .AppendInterval(0.125f)
                .AppendFade(pooledFade, 0f, 0.25f)
                .AppendLocalMove(pooled, new Vector3(size, -1f, 2f), 0.125f)
                .AppendCallback(() => calls.Add("pooled " + round));
            var handle = sequence.Handle;
            // The previous handle is killed after the new sequence has been built. From the second
            // round on that is the same Sequence object, so a stale kill that got through would
            // stop the new use.
            Assert.False(previous.IsActive);
            previous.Kill();
            // The steps add up to 0.875 s, or 14 frames, so 16 play to the end. Five frames are
            // 0.3125 s, which is inside the second scale, before the fade and the callback.
            var frames = round == 2 ? 5 : 16;
            for (var f = 0; f < frames; f++)
            {
                w.Step();
                Assert.Equal(held.LocalScale, pooled.LocalScale);
                Assert.Equal(heldFade.Alpha, pooledFade.Alpha);
                Assert.Equal(held.LocalPosition, pooled.LocalPosition);
            }
            if (round == 2)
            {
                Assert.True(handle.IsActive);
                handle.Kill();
                built.Kill();
                w.Step();
            }
            Assert.False(handle.IsActive);
            // Cut short before its fade, or played to the end.
            Assert.Equal(round == 2 ? 1f : 0f, pooledFade.Alpha);
            // Proves that the pool really gave back the same object; without this the test could
            // pass with no reuse at all.
            if (round > 0)
                Assert.Same(last, sequence);
            last = sequence;
            previous = handle;
        }
        // Round 2 is absent because its sequences were killed before their callbacks. The held
        // entry comes first in a round because that sequence was built first.
        Assert.Equal(["held 0", "pooled 0", "held 1", "pooled 1", "held 3", "pooled 3"], calls);
        Assert.Equal(0, tweens.ActiveCount);
    }

    // A blink: a pooled sequence fading out and in for ever, until a kill of its target; the sequence it gave back
    // then serves the next blink from its start.
    [Fact]
    public void ALoopingPooledSequenceBlinksUntilKilledAndServesTheNextFromItsStart()
    {
        var w = new TestWorld(frameLength: Frame);
        var tweens = w.Runtime.Tweens;
        tweens.DefaultEase = Ease.Linear;
        var first = w.Create("first").AddComponent<Faded>();
        Sequence Blink(Faded target)
        {
            var blink = tweens.SequencePooled().AppendFade(target, 0f, 0.25f).AppendFade(target, 1f, 0.25f);
            // A loop count of -1 repeats without end, so a kill has to stop it. Setting the target
            // is what lets KillTweens find the sequence by its component.
            blink.SetLoops(-1).SetTarget(target);
            return blink;
        }
        var sequence = Blink(first);
        var alphas = new List<float>();
        for (var f = 0; f < 24; f++)
        {
            w.Step();
            alphas.Add(first.Alpha);
        }
        // With a linear ease each quarter-second fade changes alpha by 0.25 a frame, so one blink
        // is these eight values and 24 frames hold three. The values are exact in binary and can
        // be compared as they are.
        var round = new[] { 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f };
        Assert.Equal([.. round, .. round, .. round], alphas);

        // Stops two frames into a fourth blink, so the sequence goes back with its playhead away
        // from the start.
        w.Step(2);
        tweens.KillTweens(first);
        w.Step();
        var stopped = first.Alpha;
        var second = w.Create("second").AddComponent<Faded>();
        Assert.Same(sequence, Blink(second));
        // Four frames from the start reach exactly 0. A playhead left two frames in would give 0.5
        // instead.
        w.Step(4);
        Assert.Equal(0f, second.Alpha);
        Assert.Equal(stopped, first.Alpha);
    }

    // Measured on this thread only, around the call alone, once the pool holds an ended tween.
    [Fact]
    public void APooledTweenAllocatesNothingOnceThePoolHasOne()
    {
        var w = new TestWorld(frameLength: Frame);
        var t = Posed(w, "t");
        t.TweenScalePooled(Vector3.One, 0.1f);
        // A tween of 0.1 s needs two frames of 0.0625 s, so it has ended and is back in the pool
        // before the measurement starts.
        w.Step(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.TweenScalePooled(Vector3.One * 2f, 0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        w.Step(4);
        // Shows that the measured call started a working tween, so the zero was not gained by
        // doing nothing.
        Assert.Equal(Vector3.One * 2f, t.LocalScale);
    }
}
