using System.Collections;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Time;

/// <summary>
/// Runs the routines of components: step-wise iterators that wait between steps. The first segment runs
/// inside <see cref="Start"/>. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitForEndOfFrame"/>,
/// an <see cref="IRoutineWait"/> (conditions, tweens, requests), a nested <see cref="IEnumerator"/> (run as a
/// sub-routine) or a <see cref="RoutineHandle"/> (wait for that routine to end). Routines waiting on the same
/// kind of event resume in the order they were started. A routine ends when its owner is destroyed and stops
/// when the owner's object is deactivated, but not when only the component is disabled.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime runtime;
    // Every live routine in start order; each pass walks it, so resume order is start order for every wait kind.
    private readonly List<RoutineRecord> routines = new(256);
    private readonly Dictionary<int, RoutineRecord> byId = new(256);
    private readonly Dictionary<Component, int> countByOwner = new(256, ReferenceEqualityComparer.Instance);
    private readonly Stack<RoutineRecord> pool = new(PooledRecords);
    // One pool of delayed calls per state type, so a call with a state allocates nothing once its pool has one.
    private readonly Dictionary<Type, object> callPools = new(64);
    private int nextId;
    private int finishedInList;

    // Records made with the scheduler: a fight that has more routines going than any before it takes no new ones.
    private const int PooledRecords = 256;

    // Room in each state type's pool of delayed calls, so giving calls back never grows it in a fight.
    private const int PooledCallsRoom = 64;
    private const int PooledCallsFilled = 16;

    internal RoutineScheduler(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < PooledRecords; i++)
            pool.Push(new RoutineRecord());
    }

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount => byId.Count;

    /// <summary>True while the routine of this handle has neither ended nor been stopped.</summary>
    public bool IsRunning(RoutineHandle handle) => !handle.IsNone && byId.ContainsKey(handle.Id);

    /// <summary>Starts a routine owned by a component; the first segment runs inside this call.
    /// Refused (with a logged error, returning <see cref="RoutineHandle.None"/>) on an inactive or destroyed object.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (routine == null)
        {
            runtime.Log.Error($"{owner.GetType().Name} on '{owner.GameObject.Name}' tried to start a null routine.");
            return RoutineHandle.None;
        }
        if (!CanStart(owner))
            return RoutineHandle.None;
        var r = Add(owner);
        r.Push(routine);
        var handle = new RoutineHandle(r.Id);
        Step(r);
        return handle;
    }

    /// <summary>
    /// Calls back once <paramref name="seconds"/> of scaled game time have passed: what a routine yielding one
    /// <see cref="WaitForSeconds"/> and then calling does, in the same place among the routines, but from a pool,
    /// so it allocates nothing once the pool for TState has a call. Owned, stopped and refused like a routine;
    /// the handle stops it before it is due.
    /// </summary>
    public RoutineHandle CallAfter<TState>(Component owner, float seconds, Action<TState> callback, TState state) =>
        Call(owner, RoutineWaitKind.ScaledTime, seconds, callback, state);

    /// <summary>The same in real time (<see cref="WaitForSecondsRealtime"/>).</summary>
    public RoutineHandle CallAfterRealtime<TState>(Component owner, float seconds, Action<TState> callback, TState state) =>
        Call(owner, RoutineWaitKind.RealTime, seconds, callback, state);

    /// <summary>The same on the next frame (a routine yielding null).</summary>
    public RoutineHandle CallNextFrame<TState>(Component owner, Action<TState> callback, TState state) =>
        Call(owner, RoutineWaitKind.NextFrame, 0f, callback, state);

    /// <summary>
    /// Makes the pool of delayed calls with this state type now, holding <paramref name="room"/> calls, rather than at
    /// the type's first call, which may come in the middle of a fight.
    /// </summary>
    public void PrepareCalls<TState>(int room = PooledCallsRoom) => CallsOf<TState>(room, room);

    private Stack<RoutineCallOf<TState>> CallsOf<TState>(int room, int filled = PooledCallsFilled)
    {
        if (callPools.TryGetValue(typeof(TState), out var found))
            return (Stack<RoutineCallOf<TState>>)found;
        // Filled at once, so calls of this type that overlap in a fight find one ready.
        var fresh = new Stack<RoutineCallOf<TState>>(Math.Max(room, filled));
        for (var i = 0; i < filled; i++)
            fresh.Push(new RoutineCallOf<TState>(fresh));
        callPools.Add(typeof(TState), fresh);
        return fresh;
    }

    private RoutineHandle Call<TState>(Component owner, RoutineWaitKind wait, float seconds, Action<TState> callback, TState state)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (callback == null)
        {
            runtime.Log.Error($"{owner.GetType().Name} on '{owner.GameObject.Name}' tried to start a null delayed call.");
            return RoutineHandle.None;
        }
        if (!CanStart(owner))
            return RoutineHandle.None;
        var calls = CallsOf<TState>(PooledCallsRoom);
        var call = calls.Count > 0 ? calls.Pop() : new RoutineCallOf<TState>(calls);
        call.Set(callback, state);
        var r = Add(owner);
        r.Call = call;
        var time = runtime.Time;
        r.Wait = wait;
        switch (wait)
        {
            case RoutineWaitKind.ScaledTime:
                r.Deadline = time.Now + seconds;
                break;
            case RoutineWaitKind.RealTime:
                r.Deadline = time.UnscaledNow + seconds;
                break;
            default:
                r.ResumeAtFrame = NextFrame(time);
                break;
        }
        return new RoutineHandle(r.Id);
    }

    private bool CanStart(Component owner)
    {
        if (!owner.IsAlive || !owner.GameObject.IsAlive)
        {
            runtime.Log.Error($"A routine cannot start on {owner.GetType().Name} of '{owner.GameObject.Name}': it has been destroyed.");
            return false;
        }
        if (!owner.GameObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"A routine cannot start on {owner.GetType().Name} of '{owner.GameObject.Name}': the object is inactive.");
            return false;
        }
        return true;
    }

    private RoutineRecord Add(Component owner)
    {
        var r = pool.Count > 0 ? pool.Pop() : new RoutineRecord();
        if (++nextId == int.MaxValue)
            nextId = 1;
        r.Id = nextId;
        r.Owner = owner;
        routines.Add(r);
        byId.Add(r.Id, r);
        countByOwner[owner] = countByOwner.TryGetValue(owner, out var n) ? n + 1 : 1;
        return r;
    }

    /// <summary>Stops one routine; a stale or empty handle is ignored. A routine may stop itself.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsNone && byId.TryGetValue(handle.Id, out var r))
            Stop(r);
    }

    /// <summary>Stops every routine of this owner.</summary>
    public void StopAll(Component owner)
    {
        if (!countByOwner.ContainsKey(owner))
            return;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.Done && r.Owner == owner)
                Stop(r);
        }
    }

    /// <summary>After each physics step's callbacks.</summary>
    internal void ResumeAfterFixedStep() => Resume(RoutineWaitKind.FixedStep);

    /// <summary>After the frame handlers: next-frame, time, condition and routine waits.</summary>
    internal void ResumeFrame() => Resume(RoutineWaitKind.NextFrame);

    /// <summary>After drawing.</summary>
    internal void ResumeEndOfFrame() => Resume(RoutineWaitKind.EndOfFrame);

    private void Resume(RoutineWaitKind pass)
    {
        Compact();
        var time = runtime.Time;
        var now = time.Now;
        var unscaledNow = time.UnscaledNow;
        var frame = time.FrameCount;
        // Routines started during this pass wait for the next one.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Done)
                continue;
            if (!r.Owner!.GameObject.ActiveInHierarchy)
            {
                // A disabled component's routines are not reached by deactivation; its object going inactive still stops them.
                Stop(r);
                continue;
            }
            bool due;
            switch (r.Wait)
            {
                case RoutineWaitKind.FixedStep:
                case RoutineWaitKind.EndOfFrame:
                    due = r.Wait == pass;
                    break;
                case RoutineWaitKind.NextFrame:
                    due = pass == RoutineWaitKind.NextFrame && frame >= r.ResumeAtFrame;
                    break;
                case RoutineWaitKind.ScaledTime:
                    due = pass == RoutineWaitKind.NextFrame && now >= r.Deadline;
                    break;
                case RoutineWaitKind.RealTime:
                    due = pass == RoutineWaitKind.NextFrame && unscaledNow >= r.Deadline;
                    break;
                case RoutineWaitKind.Routine:
                    due = pass == RoutineWaitKind.NextFrame && !byId.ContainsKey(r.WaitedId);
                    break;
                case RoutineWaitKind.Custom:
                    due = pass == RoutineWaitKind.NextFrame && !KeepWaiting(r);
                    break;
                default:
                    due = false;
                    break;
            }
            if (due && !r.Done)
                Step(r);
        }
    }

    private bool KeepWaiting(RoutineRecord r)
    {
        try
        {
            return r.Custom!.KeepWaiting;
        }
        catch (Exception e)
        {
            Fail(r, e);
            return true;
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends; nested iterators run as part of the same segment.</summary>
    private void Step(RoutineRecord r)
    {
        r.Stepping = true;
        r.Wait = RoutineWaitKind.None;
        r.Custom = null;
        if (r.Call != null)
        {
            try
            {
                r.Call.Invoke();
            }
            catch (Exception e)
            {
                r.Stepping = false;
                Fail(r, e);
                return;
            }
            r.Stepping = false;
            Finish(r);
            return;
        }
        while (true)
        {
            bool moved;
            var top = r.Top;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.Stepping = false;
                Fail(r, e);
                return;
            }
            if (r.StopRequested)
            {
                r.Stepping = false;
                Finish(r);
                return;
            }
            if (!moved)
            {
                r.Pop();
                if (r.Depth == 0)
                {
                    r.Stepping = false;
                    Finish(r);
                    return;
                }
                continue;
            }
            if (SetWait(r, top.Current))
                break;
        }
        r.Stepping = false;
    }

    /// <summary>Records what the routine yielded; false when it is a nested iterator to run at once.</summary>
    private bool SetWait(RoutineRecord r, object? value)
    {
        var time = runtime.Time;
        switch (value)
        {
            case null:
                r.Wait = RoutineWaitKind.NextFrame;
                r.ResumeAtFrame = NextFrame(time);
                return true;
            case WaitForSeconds s:
                r.Wait = RoutineWaitKind.ScaledTime;
                r.Deadline = time.Now + s.Seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.Wait = RoutineWaitKind.RealTime;
                r.Deadline = time.UnscaledNow + s.Seconds;
                return true;
            case WaitForFixedUpdate:
                r.Wait = RoutineWaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWaitKind.EndOfFrame;
                return true;
            case RoutineHandle h:
                r.Wait = RoutineWaitKind.Routine;
                r.WaitedId = h.Id;
                return true;
            case IRoutineWait w:
                r.Wait = RoutineWaitKind.Custom;
                r.Custom = w;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                // Anything else waits one frame, as an unknown yield does in the engines this one is shaped after.
                r.Wait = RoutineWaitKind.NextFrame;
                r.ResumeAtFrame = NextFrame(time);
                return true;
        }
    }

    // A wait for the next frame begun inside frame k resumes in frame k + 1; begun between frames, in the coming one.
    private static int NextFrame(GameTime time) => time.InFrame ? time.FrameCount + 1 : time.FrameCount;

    private void Fail(RoutineRecord r, Exception e)
    {
        var owner = r.Owner!;
        runtime.Log.Exception(e, $"routine of {owner.GetType().Name} on '{owner.GameObject.Name}'");
        Finish(r);
    }

    private void Stop(RoutineRecord r)
    {
        if (r.Done)
            return;
        if (r.Stepping)
        {
            // Stopped from inside its own segment: end it once the segment returns.
            r.StopRequested = true;
            return;
        }
        Finish(r);
    }

    private void Finish(RoutineRecord r)
    {
        if (r.Done)
            return;
        r.Done = true;
        byId.Remove(r.Id);
        // A finished call keeps neither its callback nor its state.
        if (r.Call != null)
        {
            r.Call.Release();
            r.Call = null;
        }
        var owner = r.Owner!;
        var n = countByOwner[owner] - 1;
        if (n == 0)
            countByOwner.Remove(owner);
        else
            countByOwner[owner] = n;
        finishedInList++;
    }

    // Ended records leave the list (and return to the pool) only between passes, so indices stay valid inside one.
    private void Compact()
    {
        if (finishedInList == 0)
            return;
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.Done)
            {
                r.Clear();
                pool.Push(r);
            }
            else
            {
                routines[write++] = r;
            }
        }
        routines.RemoveRange(write, routines.Count - write);
        finishedInList = 0;
    }
}
