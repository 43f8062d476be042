using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>
/// Creates and plays every tween and sequence, once a frame after the routines. Scaled tweens freeze at time
/// scale 0, real-time ones go on. A tween whose linked object has been destroyed is killed. Several tweens may
/// drive the same property; the one updated last in a frame wins.
/// </summary>
public sealed class TweenManager
{
    private readonly GameRuntime runtime;
    private readonly List<Tween> tweens = new(1024);
    private readonly Stack<RotationTween> rotations = new(PoolRoom);
    private readonly Stack<ScaleTween> scales = new(PoolRoom);
    private readonly Stack<PositionTween> moves = new(PoolRoom);
    private readonly Stack<AlphaTween> fades = new(PoolRoom);
    private readonly Stack<JumpTween> jumps = new(PoolRoom);
    private readonly Stack<Sequence> sequences = new(PoolRoom);

    // Room in each pool, so tweens going back after a busy fight never grow it.
    private const int PoolRoom = 128;

    // Made with the manager, so the first busy fight of a run takes its tweens from the pools too (a black hole
    // shrinks everything it swallows at once, the praise pops overlap).
    private const int PoolFilled = 64;

    internal TweenManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < PoolFilled; i++)
        {
            Recycle(new ScaleTween(this, null!, Vector3.Zero, 0f));
            Recycle(new PositionTween(this, null!, Vector3.Zero, 0f, local: false));
            Recycle(new RotationTween(this, null!, Quaternion.Identity, 0f, local: false));
            Recycle(new AlphaTween(this, null!, 0f, 0f));
            Recycle(new JumpTween(this, null!, Vector3.Zero, 0f, 1, 0f));
            Recycle(new Sequence(this));
        }
    }

    /// <summary>The ease a new tween gets; the game sets it once at start-up.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens the manager plays (sequences count once; their members are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsActive && !tweens[i].nested)
                    n++;
            }
            return n;
        }
    }

    // ---- transforms ----

    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new PositionTween(this, transform, to, duration, local: false), transform);

    public Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Add(new PositionTween(this, transform, to, duration, local: true), transform);

    public Tween LocalMoveX(Transform transform, float to, float duration) =>
        Add(new LocalAxisMoveTween(this, transform, 0, to, duration), transform);

    public Tween LocalMoveY(Transform transform, float to, float duration) =>
        Add(new LocalAxisMoveTween(this, transform, 1, to, duration), transform);

    public Tween LocalMoveZ(Transform transform, float to, float duration) =>
        Add(new LocalAxisMoveTween(this, transform, 2, to, duration), transform);

    /// <summary>Moves the world position to <paramref name="to"/> in <paramref name="jumps"/> arcs of <paramref name="height"/>.</summary>
    public Tween Jump(Transform transform, Vector3 to, float height, int jumps, float duration) =>
        Add(new JumpTween(this, transform, to, height, jumps, duration), transform);

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration) =>
        Add(new RotationTween(this, transform, to, duration, local: false), transform);

    /// <summary>Turns the local rotation to the Euler angles (degrees) along the shortest arc: 350° to 10° passes 0°.</summary>
    public Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        Add(new RotationTween(this, transform, Rotation.Euler(eulerDegrees), duration, local: true), transform);

    public Tween LocalRotate(Transform transform, Quaternion to, float duration) =>
        Add(new RotationTween(this, transform, to, duration, local: true), transform);

    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new ScaleTween(this, transform, to, duration), transform);

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    // ---- pooled ----
    // For a caller that holds the tween by a handle at most (nothing to chain or wait for): the same tween as
    // the one above, played the same, from a pool it goes back to once it has ended, so it allocates nothing. It
    // still dies with its object and is matched by KillTweens and IsTweening.

    /// <summary><see cref="LocalMove(Transform, Vector3, float)"/>, pooled.</summary>
    public TweenHandle LocalMovePooled(Transform transform, Vector3 to, float duration) => MovePooled(transform, to, duration, local: true);

    /// <summary><see cref="Move(Transform, Vector3, float)"/>, pooled.</summary>
    public TweenHandle MovePooled(Transform transform, Vector3 to, float duration) => MovePooled(transform, to, duration, local: false);

    /// <summary><see cref="LocalRotate(Transform, Quaternion, float)"/>, pooled.</summary>
    public TweenHandle LocalRotatePooled(Transform transform, Quaternion to, float duration) => RotatePooled(transform, to, duration, local: true);

    /// <summary><see cref="Rotate(Transform, Quaternion, float)"/>, pooled.</summary>
    public TweenHandle RotatePooled(Transform transform, Quaternion to, float duration) => RotatePooled(transform, to, duration, local: false);

    private TweenHandle MovePooled(Transform transform, Vector3 to, float duration, bool local)
    {
        var tween = TakeMove(transform, to, duration, local);
        tween.pooled = true;
        Add(tween, transform);
        return new TweenHandle(tween);
    }

    private TweenHandle RotatePooled(Transform transform, Quaternion to, float duration, bool local)
    {
        var tween = rotations.Count > 0 ? rotations.Pop() : null;
        if (tween == null)
            tween = new RotationTween(this, transform, to, duration, local);
        else
            tween.Reuse(transform, to, duration, local);
        tween.pooled = true;
        Add(tween, transform);
        return new TweenHandle(tween);
    }

    /// <summary><see cref="Jump(Transform, Vector3, float, int, float)"/>, pooled.</summary>
    public TweenHandle JumpPooled(Transform transform, Vector3 to, float height, int jumpCount, float duration)
    {
        var tween = jumps.Count > 0 ? jumps.Pop() : null;
        if (tween == null)
            tween = new JumpTween(this, transform, to, height, jumpCount, duration);
        else
            tween.Reuse(transform, to, height, jumpCount, duration);
        tween.pooled = true;
        Add(tween, transform);
        return new TweenHandle(tween);
    }

    /// <summary><see cref="Scale(Transform, Vector3, float)"/>, pooled; with an ease of its own and in real time when asked.</summary>
    public TweenHandle ScalePooled(Transform transform, Vector3 to, float duration, Ease? ease = null, bool realtime = false)
    {
        var tween = TakeScale(transform, to, duration);
        tween.pooled = true;
        if (ease is { } e)
            tween.SetEase(e);
        tween.SetRealtime(realtime);
        Add(tween, transform);
        return new TweenHandle(tween);
    }

    /// <summary>A scale for a sequence to place: from the pool when the sequence is pooled. Not played by the manager.</summary>
    internal Tween ScaleMember(Transform transform, Vector3 to, float duration, bool pooled)
    {
        var tween = pooled ? TakeScale(transform, to, duration) : new ScaleTween(this, transform, to, duration);
        tween.pooled = pooled;
        return Bind(tween, transform);
    }

    /// <summary>A local move for a sequence to place, as <see cref="ScaleMember"/>.</summary>
    internal Tween LocalMoveMember(Transform transform, Vector3 to, float duration, bool pooled)
    {
        var tween = pooled ? TakeMove(transform, to, duration, local: true) : new PositionTween(this, transform, to, duration, local: true);
        tween.pooled = pooled;
        return Bind(tween, transform);
    }

    /// <summary><see cref="Fade"/>, pooled.</summary>
    public TweenHandle FadePooled(IAlphaTweenTarget target, float to, float duration)
    {
        var tween = FadeMember(target, to, duration, pooled: true);
        tweens.Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>A fade for a sequence to place, as <see cref="ScaleMember"/>.</summary>
    internal Tween FadeMember(IAlphaTweenTarget target, float to, float duration, bool pooled)
    {
        var tween = pooled && fades.Count > 0 ? fades.Pop() : null;
        if (tween == null)
            tween = new AlphaTween(this, target, to, duration);
        else
            tween.Reuse(target, to, duration);
        tween.pooled = pooled;
        return Bind(tween, target);
    }

    private ScaleTween TakeScale(Transform transform, Vector3 to, float duration)
    {
        if (!scales.TryPop(out var tween))
            return new ScaleTween(this, transform, to, duration);
        tween.Reuse(transform, to, duration);
        return tween;
    }

    private PositionTween TakeMove(Transform transform, Vector3 to, float duration, bool local)
    {
        if (!moves.TryPop(out var tween))
            return new PositionTween(this, transform, to, duration, local);
        tween.Reuse(transform, to, duration, local);
        return tween;
    }

    internal void Recycle(Tween tween)
    {
        switch (tween)
        {
            case Sequence q:
                q.Release();
                sequences.Push(q);
                break;
            case AlphaTween a:
                a.Release();
                fades.Push(a);
                break;
            case JumpTween j:
                j.Release();
                jumps.Push(j);
                break;
            case RotationTween r:
                r.Release();
                rotations.Push(r);
                break;
            case ScaleTween s:
                s.Release();
                scales.Push(s);
                break;
            case PositionTween p:
                p.Release();
                moves.Push(p);
                break;
        }
    }

    // ---- widgets ----

    /// <summary>Fades an image or group; linked to its object when it is a component.</summary>
    public Tween Fade(IAlphaTweenTarget target, float to, float duration) =>
        Add(new AlphaTween(this, target, to, duration), target);

    /// <summary>Changes an image's or text's colour; linked to its object when it is a component.</summary>
    public Tween Tint(IColorTweenTarget target, Color to, float duration) =>
        Add(new ColorTween(this, target, to, duration), target);

    // ---- values ----

    /// <summary>Drives a float through a setter; pass a static lambda and a state to avoid a closure.</summary>
    public Tween Value<TState>(TState state, float from, float to, float duration, Action<TState, float> setter) =>
        Add(new FloatTween<TState>(this, state, from, to, duration, setter), state);

    public Tween Value<TState>(TState state, Vector3 from, Vector3 to, float duration, Action<TState, Vector3> setter) =>
        Add(new Vector3Tween<TState>(this, state, from, to, duration, setter), state);

    public Tween Value<TState>(TState state, Color from, Color to, float duration, Action<TState, Color> setter) =>
        Add(new ColorValueTween<TState>(this, state, from, to, duration, setter), state);

    // ---- timing ----

    /// <summary>Calls back after a delay in scaled or real time; kill the returned tween to cancel.</summary>
    public Tween DelayedCall(float delay, Action callback, bool realtime = false) =>
        Add(new DelayedCallTween<Action>(this, delay, static a => a(), callback), null).SetRealtime(realtime);

    /// <summary>Calls back with a state after a delay, so the caller needs no closure.</summary>
    public Tween DelayedCall<TState>(float delay, Action<TState> callback, TState state, bool realtime = false) =>
        Add(new DelayedCallTween<TState>(this, delay, callback, state), null).SetRealtime(realtime);

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence(this);
        tweens.Add(s);
        return s;
    }

    /// <summary>A sequence from a pool, built as <see cref="Sequence()"/> is and held by its
    /// <see cref="Sequence.Handle"/> once built; its <see cref="Sequence.AppendScale"/> and <see cref="Sequence.AppendFade"/>
    /// members come from the pools too, and it goes back with them once it has ended, so it allocates nothing.</summary>
    public Sequence SequencePooled()
    {
        var s = sequences.Count > 0 ? sequences.Pop() : new Sequence(this);
        s.Reuse();
        s.pooled = true;
        tweens.Add(s);
        return s;
    }

    // ---- control ----

    /// <summary>Kills every tween whose target is <paramref name="target"/> or whose linked object it is; returns how many.</summary>
    public int KillTweens(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.nested && Matches(t, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && !t.nested && Matches(t, target))
                return true;
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].IsActive && !tweens[i].nested)
                tweens[i].Kill(complete);
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // Tweens created by callbacks during this update start with the next one.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.nested)
                continue;
            if (t.LinkDead)
            {
                t.Kill();
                continue;
            }
            try
            {
                t.Advance(t.IsRealtime ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                LogFault(t, "update", e);
                t.Kill();
            }
        }
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.IsActive && !t.nested)
                tweens[write++] = t;
            else if (t.pooled)
                Recycle(t);
        }
        if (write < tweens.Count)
            tweens.RemoveRange(write, tweens.Count - write);
    }

    internal void Invoke(Action? callback, Tween tween, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogFault(tween, what, e);
        }
    }

    internal void Invoke<TState>(Action<TState> callback, TState state, Tween tween)
    {
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            LogFault(tween, "delayed call", e);
        }
    }

    internal void LogFault(Tween tween, string what, Exception e) =>
        runtime.Log.Exception(e, $"tween {what} ({DescribeTarget(tween)})");

    internal void LogMisuse(string message) => runtime.Log.Error($"Tween: {message}.");

    private static string DescribeTarget(Tween t) => t.Target switch
    {
        Transform tr => $"on '{tr.GameObject.Name}'",
        Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
        null => "no target",
        var other => other.GetType().Name,
    };

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (t.linkObject != null && ReferenceEquals(t.linkObject, target));

    // Transforms and components link the tween to their object, so it dies with it.
    private Tween Add(Tween tween, object? target)
    {
        tweens.Add(Bind(tween, target));
        return tween;
    }

    private static Tween Bind(Tween tween, object? target)
    {
        tween.SetTarget(target);
        if (target is Transform tr)
        {
            tween.linkObject = tr.GameObject;
        }
        else if (target is Component c)
        {
            tween.linkComponent = c;
            tween.linkObject = c.GameObject;
        }
        return tween;
    }
}
