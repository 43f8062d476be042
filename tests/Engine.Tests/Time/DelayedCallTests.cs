/*
 * Checks the scheduler's delayed calls: when they run, how they are cancelled, what a throwing one
 * does to the others, and what their pooling keeps or allocates. A test builds its own world and
 * owner, hands the shared static delegate a note that writes to a list, then steps frames by hand
 * and reads the list. Nothing moves between steps, so a frame count is exact. The pooling tests
 * need an earlier call to have ended before the next one starts, because that is what puts
 * something in the pool.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.Time;

namespace Palmstorm.Engine.Tests.Time;

public class DelayedCallTests
{
    private sealed class Owner : Component
    {
    }

    private sealed class Note(List<string> log, string text)
    {
        public void Write() => log.Add(text);
    }

    /// <summary>
    /// One static delegate that receives its note as an argument captures nothing, so it neither
    /// allocates per call nor keeps a note alive by itself. The allocation and collection tests
    /// below depend on both.
    /// </summary>
    private static readonly Action<Note> Write = static n => n.Write();

    private static IEnumerator RoutineAfter(object? wait, Note note)
    {
        yield return wait;
        note.Write();
    }

    public static TheoryData<string> Kinds => new() { "scaled", "realtime", "next frame" };

    /// <summary>
    /// Gives the wait that matches CallOf for the same kind; the two switches must stay in step.
    /// Yielding null waits for the next frame.
    /// </summary>
    private static object? WaitOf(string kind) => kind switch
    {
        "scaled" => new WaitForSeconds(0.1f),
        "realtime" => new WaitForSecondsRealtime(0.1f),
        _ => null,
    };

    private static RoutineHandle CallOf(string kind, Owner owner, Note note) => kind switch
    {
        "scaled" => owner.Runtime.Routines.CallAfter(owner, 0.1f, Write, note),
        "realtime" => owner.Runtime.Routines.CallAfterRealtime(owner, 0.1f, Write, note),
        _ => owner.Runtime.Routines.CallNextFrame(owner, Write, note),
    };

    // The pooled call stands in for a routine that waits and then calls: same frame, same place among the routines.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ACallRunsWhenAndWhereTheRoutineItReplacesWould(string kind)
    {
        var w = new TestWorld(frameLength: 0.03f);
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        owner.StartRoutine(RoutineAfter(WaitOf(kind), new Note(log, "routine before")));
        CallOf(kind, owner, new Note(log, "call"));
        owner.StartRoutine(RoutineAfter(WaitOf(kind), new Note(log, "routine after")));
        var frames = 0;
        // Stops at the first frame that logs anything, so all three entries must come from that
        // one frame. The limit of 20 turns a call that never runs into a failed assertion instead
        // of an endless loop.
        while (log.Count == 0 && frames < 20)
        {
            w.Step();
            frames++;
        }
        Assert.Equal(["routine before", "call", "routine after"], log);
        // With frames of 0.03 s, three frames give 0.09 s, still short of 0.1 s, and the fourth
        // gives 0.12 s.
        Assert.Equal(kind == "next frame" ? 1 : 4, frames);
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }

    public enum Cancel
    {
        Handle,
        DeactivateOwner,
        DestroyOwner,
    }

    [Theory]
    [InlineData(Cancel.Handle)]
    [InlineData(Cancel.DeactivateOwner)]
    [InlineData(Cancel.DestroyOwner)]
    public void ACallStoppedBeforeItIsDueNeverRuns(Cancel cancel)
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        var handle = owner.Runtime.Routines.CallAfter(owner, 0.1f, Write, new Note(log, "call"));
        w.Step();
        // Proves the call is still pending after one frame; otherwise the cancellation would have
        // nothing to cancel.
        Assert.True(w.Runtime.Routines.IsRunning(handle));
        switch (cancel)
        {
            case Cancel.Handle: owner.StopRoutine(handle); break;
            case Cancel.DeactivateOwner: owner.GameObject.SetActive(false); break;
            case Cancel.DestroyOwner: w.Runtime.Destroy(owner.GameObject); break;
        }
        w.Step();
        // Reactivating the owner must not revive the call, and the 20 frames that follow leave
        // ample time for it to show up if it did.
        if (cancel == Cancel.DeactivateOwner)
            owner.GameObject.SetActive(true);
        w.Step(20);
        Assert.Empty(log);
        Assert.False(w.Runtime.Routines.IsRunning(handle));
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void AReusedCallTakesItsNewStateAndAStaleHandleDoesNotStopIt()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        var first = owner.Runtime.Routines.CallNextFrame(owner, Write, new Note(log, "first"));
        // Lets the first call run and end, so its handle is stale before the second call starts.
        w.Step(2);
        var second = owner.Runtime.Routines.CallAfter(owner, 0.05f, Write, new Note(log, "second"));
        // Stopping with the stale handle must leave the second call alone even if that call reuses
        // the first one's pooled object. "second" in the log shows it does.
        owner.StopRoutine(first);
        w.Step(10);
        Assert.Equal(["first", "second"], log);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void AThrowingCallIsLoggedWithItsOwnerAndTheOthersStillRun()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("crate");
        var log = new List<string>();
        // The throwing call is queued ahead of the good one, so an exception that escaped the
        // scheduler's pass would keep "after" out of the log.
        owner.Runtime.Routines.CallNextFrame<Note?>(owner, static _ => throw new InvalidOperationException("boom"), null);
        owner.Runtime.Routines.CallNextFrame(owner, Write, new Note(log, "after"));
        w.Step();
        Assert.Equal(["after"], log);
        Assert.Contains(w.Messages, m => m.Message.Contains("'crate'") && m.Message.Contains("boom"));
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedOrStoppedCallKeepsNothingOfItsState(bool stopped)
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var state = StartCall(owner, stopped);
        w.Step(3);
        // By now the call has run or been stopped, so a note that survives the collection is being
        // held by the scheduler or its pool.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(state.IsAlive);
        // Keeps the owner reachable through the collection, so the note cannot vanish merely
        // because its owner went with it.
        GC.KeepAlive(owner);
    }

    /// <summary>
    /// Must not be inlined: the local note would then live in the test's own stack frame and could
    /// survive the collection, failing the test for the wrong reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartCall(Owner owner, bool stopped)
    {
        var note = new Note([], "held");
        var handle = owner.Runtime.Routines.CallNextFrame(owner, Write, note);
        if (stopped)
            owner.StopRoutine(handle);
        return new WeakReference(note);
    }

    // Measured on this thread only, around the call alone: the pool of records and of calls for the state type
    // has one from the call before.
    [Fact]
    public void ACallAllocatesNothingOnceItsPoolHasOne()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var note = new Note([], "n");
        owner.Runtime.Routines.CallAfter(owner, 0f, Write, note);
        // A delay of zero is over by the next frame, so this step ends the first call and gives
        // its objects back before the measurement.
        w.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.Runtime.Routines.CallAfter(owner, 0f, Write, note);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
