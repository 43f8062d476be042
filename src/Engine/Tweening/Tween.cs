using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Engine.Tweening;

/// <summary>
/// A running change of a value over time. Created by <see cref="TweenManager"/> (or the transform extensions)
/// and played from the next tween update; start values are taken when it starts, after its delay.
/// Setters chain. A routine may yield a tween to wait until it completes or is killed.
/// OnComplete runs when it reaches its end; OnKill whenever it ends (after OnComplete, or on a kill).
/// </summary>
public abstract class Tween : IRoutineWait
{
    private Action? onComplete;
    private Action? onKill;
    private float delayLeft;
    private float elapsed;
    private int completedLoops;
    private bool paused;
    internal bool begun;
    internal bool nested;
    internal GameObject? linkObject;
    internal Component? linkComponent;

    // Made for a caller that keeps no hold of it: the manager takes it back once it has ended.
    internal bool pooled;

    // Counts the uses of a pooled tween, so a handle from an earlier use does not reach a later one.
    internal int use;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        Duration = duration < 0f ? 0f : duration;
        Ease = manager.DefaultEase;
        IsActive = true;
    }

    internal TweenManager Manager { get; }

    /// <summary>Lets go of everything a pooled tween reached, so one waiting in the pool keeps no object (and with it
    /// no old scene) alive.</summary>
    private protected void Forget()
    {
        onComplete = null;
        onKill = null;
        linkObject = null;
        linkComponent = null;
        Target = null;
    }

    /// <summary>Starts a pooled tween over as a new one would start.</summary>
    private protected void Restart(float duration)
    {
        use++;
        onComplete = null;
        onKill = null;
        delayLeft = 0f;
        elapsed = 0f;
        completedLoops = 0;
        paused = false;
        begun = false;
        nested = false;
        linkObject = null;
        linkComponent = null;
        Duration = duration < 0f ? 0f : duration;
        Delay = 0f;
        Ease = Manager.DefaultEase;
        Loops = 1;
        LoopType = default;
        IsRealtime = false;
        Target = null;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Seconds of one round, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Rounds to play; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs in real time and ignores the time scale.</summary>
    public bool IsRealtime { get; private set; }

    /// <summary>What <see cref="TweenManager.KillTweens(object, bool)"/> matches; the transform or widget for the built-in tweens.</summary>
    public object? Target { get; private set; }

    /// <summary>False once it has completed or been killed.</summary>
    public bool IsActive { get; private set; }

    public bool IsPlaying => IsActive && !paused;

    public bool IsComplete { get; private set; }

    /// <summary>Waiting routines go on once the tween has completed or been killed.</summary>
    bool IRoutineWait.KeepWaiting => IsActive;

    /// <summary>Seconds this tween occupies in a sequence: delay plus every round (one round when looping for ever).</summary>
    internal float Span => Delay + Duration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    internal bool LinkDead =>
        (linkObject != null && !linkObject.IsAlive) || (linkComponent != null && !linkComponent.IsAlive);

    public Tween SetDelay(float seconds)
    {
        if (!begun)
        {
            Delay = seconds < 0f ? 0f : seconds;
            delayLeft = Delay;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>True: runs in real time, on at time scale 0.</summary>
    public Tween SetRealtime(bool realtime = true)
    {
        IsRealtime = realtime;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Kills the tween as soon as this object is destroyed.</summary>
    public Tween SetLink(GameObject? gameObject)
    {
        linkObject = gameObject;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    public Tween OnKill(Action? callback)
    {
        onKill = callback;
        return this;
    }

    public Tween Pause()
    {
        paused = true;
        return this;
    }

    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end and runs OnComplete.
    /// Ignored when it has already ended.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete && !IsComplete)
        {
            if (!begun)
                BeginNow();
            Finish();
            return;
        }
        End();
    }

    /// <summary>Takes the start values.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (0 start, 1 end; eases may overshoot).</summary>
    private protected abstract void Apply(float progress);

    private protected virtual void OnNewLoop(int loopIndex)
    {
    }

    private protected virtual void OnReachedEnd()
    {
    }

    private protected virtual void OnEnded()
    {
    }

    internal void BeginNow()
    {
        begun = true;
        try
        {
            Begin();
        }
        catch (Exception e)
        {
            Manager.LogFault(this, "start", e);
            End();
        }
    }

    /// <summary>One update of a tween that the manager plays (not one inside a sequence).</summary>
    internal void Advance(float dt)
    {
        if (paused)
            return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!begun)
        {
            BeginNow();
            if (!IsActive)
                return;
        }
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        // Time inside the current round only, so a tween that loops for ever keeps its precision.
        elapsed += dt;
        if (elapsed >= Duration)
        {
            var rounds = (int)(elapsed / Duration);
            if (Loops >= 0 && completedLoops + rounds >= Math.Max(1, Loops))
            {
                Finish();
                return;
            }
            Render(EndProgressOfRound(completedLoops + rounds - 1));
            completedLoops += rounds;
            elapsed -= rounds * Duration;
            if (elapsed < 0f)
                elapsed = 0f;
            OnNewLoop(completedLoops);
            if (!IsActive)
                return;
        }
        var t = elapsed / Duration;
        if (LoopType == LoopType.Yoyo && (completedLoops & 1) == 1)
            t = 1f - t;
        Render(t);
    }

    /// <summary>Shows the tween at a time measured from its start (after its delay); used by sequences.</summary>
    internal void RenderAt(float time)
    {
        var rounds = Loops < 0 ? 1 : Math.Max(1, Loops);
        if (Duration <= 0f || time >= Duration * rounds)
        {
            Render(EndProgressOfRound(rounds - 1));
            return;
        }
        var round = (int)(time / Duration);
        var t = (time - round * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && (round & 1) == 1)
            t = 1f - t;
        Render(t);
    }

    internal void InvokeComplete() => Manager.Invoke(onComplete, this, "OnComplete");

    /// <summary>Ends a tween owned by a sequence that has ended, without callbacks.</summary>
    internal void EndSilently()
    {
        IsActive = false;
        OnEnded();
    }

    private float EndProgressOfRound(int round) => LoopType == LoopType.Yoyo && (round & 1) == 1 ? 0f : 1f;

    private void Render(float t)
    {
        if (LinkDead)
            return;
        Apply(EaseCurve.Evaluate(Ease, t));
    }

    private void Finish()
    {
        var rounds = Loops < 0 ? 1 : Math.Max(1, Loops);
        Render(EndProgressOfRound(rounds - 1));
        IsComplete = true;
        OnReachedEnd();
        Manager.Invoke(onComplete, this, "OnComplete");
        End();
    }

    private void End()
    {
        if (!IsActive)
            return;
        IsActive = false;
        OnEnded();
        Manager.Invoke(onKill, this, "OnKill");
    }

    /// <summary>Interpolation that lands exactly on <paramref name="b"/> at t = 1 and on <paramref name="a"/> at t = 0.</summary>
    private protected static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    private protected static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        a * (1f - t) + b * t;

    private protected static Mathematics.Color Lerp(Mathematics.Color a, Mathematics.Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    private protected static System.Numerics.Quaternion Slerp(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t) =>
        t == 1f ? b : t == 0f ? a : System.Numerics.Quaternion.Slerp(a, b, t);
}
