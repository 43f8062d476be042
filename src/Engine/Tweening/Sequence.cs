using System.Numerics;
using System.Runtime.InteropServices;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> after the end, <see cref="Join"/> alongside the
/// last one placed, <see cref="Insert"/> at a time, plus intervals. Each tween takes its start values when the
/// timeline reaches it, so a move back after a move starts where the first one ended. Its ease defaults to linear.
/// A pooled sequence (<see cref="TweenManager.SequencePooled"/>) is built the same way, its scales, local moves and
/// fades placed by <see cref="AppendScale"/>, <see cref="AppendLocalMove"/> and <see cref="AppendFade"/> from the
/// manager's pools; once it has ended it goes back to its pool with them, so the caller keeps its
/// <see cref="Handle"/> at most.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new(8);
    private float lastPlacedAt;
    private float lastTime = -1f;

    internal Sequence(TweenManager manager)
        : base(manager, 0f) => SetEase(Ease.Linear);

    /// <summary>How the starter holds a pooled sequence once it is built: it does nothing after this use has ended.</summary>
    public TweenHandle Handle => new(this);

    /// <summary>Places a scale to <paramref name="to"/> after everything placed so far; in a pooled sequence it comes
    /// from the pool and goes back with the sequence.</summary>
    public Sequence AppendScale(Transform transform, Vector3 to, float duration, Ease? ease = null)
    {
        var tween = Manager.ScaleMember(transform, to, duration, pooled);
        if (ease is { } e)
            tween.SetEase(e);
        return Place(Duration, tween);
    }

    /// <summary>Places a local move to <paramref name="to"/> after everything placed so far; pooled as <see cref="AppendScale"/>.</summary>
    public Sequence AppendLocalMove(Transform transform, Vector3 to, float duration, Ease? ease = null)
    {
        var tween = Manager.LocalMoveMember(transform, to, duration, pooled);
        if (ease is { } e)
            tween.SetEase(e);
        return Place(Duration, tween);
    }

    /// <summary>Places a fade to <paramref name="to"/> after everything placed so far; pooled as <see cref="AppendScale"/>.</summary>
    public Sequence AppendFade(IAlphaTweenTarget target, float to, float duration, Ease? ease = null)
    {
        var tween = Manager.FadeMember(target, to, duration, pooled);
        if (ease is { } e)
            tween.SetEase(e);
        return Place(Duration, tween);
    }

    /// <summary>Makes a pooled sequence new and empty again.</summary>
    internal void Reuse()
    {
        Restart(0f);
        SetEase(Ease.Linear);
        entries.Clear();
        lastPlacedAt = 0f;
        lastTime = -1f;
    }

    /// <summary>Gives its pooled members back and lets go of everything while it waits in the pool.</summary>
    internal void Release()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Tween is { pooled: true } member)
                Manager.Recycle(member);
        }
        entries.Clear();
        Forget();
    }

    /// <summary>Places a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places a tween at the start of the one placed last.</summary>
    public Sequence Join(Tween tween) => Insert(lastPlacedAt, tween);

    /// <summary>Places a tween at a time from the start of the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (!Adopt(tween))
            return this;
        return Place(time, tween);
    }

    private Sequence Place(float time, Tween tween)
    {
        tween.nested = true;
        if (time < 0f)
            time = 0f;
        entries.Add(new Entry { Tween = tween, Time = time, LastLocal = -1f });
        lastPlacedAt = time;
        Duration = MathF.Max(Duration, time + tween.Span);
        return this;
    }

    /// <summary>Adds an empty stretch of the given seconds at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f)
            Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        entries.Add(new Entry { Callback = callback, Time = time < 0f ? 0f : time });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private bool Adopt(Tween tween)
    {
        if (tween == this || tween.nested || tween.begun || !tween.IsActive || tween.Manager != Manager)
        {
            Manager.LogMisuse("a tween can join one sequence, before it has started");
            return false;
        }
        // The sequence plays it from now on (it is marked nested); the manager drops it from its own list.
        return true;
    }

    private protected override void Begin()
    {
    }

    private protected override void Apply(float progress) => Seek(progress * Duration);

    private protected override void OnNewLoop(int loopIndex)
    {
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
            return;
        var span = CollectionsMarshal.AsSpan(entries);
        for (var i = 0; i < span.Length; i++)
            span[i].Done = false;
    }

    private protected override void OnEnded()
    {
        for (var i = 0; i < entries.Count; i++)
            entries[i].Tween?.EndSilently();
    }

    private void Seek(float time)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        // Going back (a yoyo, a restart) renders later entries first so the earliest entry's value wins.
        if (time < lastTime)
        {
            for (var i = span.Length - 1; i >= 0; i--)
                SeekEntry(ref span[i], time, forward: false);
        }
        else
        {
            for (var i = 0; i < span.Length; i++)
            {
                SeekEntry(ref span[i], time, forward: true);
                if (!IsActive)
                    return;
            }
        }
        lastTime = time;
    }

    private void SeekEntry(ref Entry e, float time, bool forward)
    {
        if (e.Callback != null)
        {
            if (forward && !e.Done && time >= e.Time)
            {
                e.Done = true;
                Manager.Invoke(e.Callback, this, "sequence callback");
            }
            return;
        }
        var tween = e.Tween!;
        if (!tween.IsActive)
            return;
        if (!tween.begun)
        {
            if (time < e.Time + tween.Delay)
                return;
            tween.BeginNow();
            if (!tween.IsActive)
                return;
        }
        var local = time - e.Time;
        var span = tween.Span;
        local = local < 0f ? 0f : local > span ? span : local;
        if (local == e.LastLocal)
            return;
        e.LastLocal = local;
        var active = local - tween.Delay;
        tween.RenderAt(active < 0f ? 0f : active);
        if (forward && !e.Done && local >= span)
        {
            e.Done = true;
            tween.InvokeComplete();
        }
    }

    private struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public float Time;
        public float LastLocal;
        public bool Done;
    }
}
