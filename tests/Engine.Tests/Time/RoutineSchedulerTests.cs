/*
 * Checks the routine scheduler through real components in a hand-stepped world: start and resume
 * order, stopping, ties to the owner, and the kinds of wait. Small iterators log or count their
 * segments, and the tests compare those records after an exact number of steps. A routine's first
 * segment runs inside StartRoutine, so a counter reads one more than the frames stepped. Failures
 * are read from the world's collected messages and the log's counts, since the scheduler reports
 * them there and does not throw them to the test.
 */
using System.Collections;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Engine.Tests.Time;

public class RoutineSchedulerTests
{
    private sealed class Owner : Component
    {
        /// <summary>
        /// Lets the time scale test see that Update goes on while scaled time stands still.
        /// </summary>
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    // One fixed step per frame, so frames and physics steps can be counted together.
    private static TestWorld FixedStepWorld() => new(frameLength: 0.02f);

    /// <summary>Logs name0 at once, then name1, name2 ... one frame apart.</summary>
    private static IEnumerator Segments(List<string> log, string name, int frames)
    {
        log.Add($"{name}0");
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            log.Add($"{name}{i}");
        }
    }

    /// <summary>
    /// The first wait differs from the repeated one so that a test can make two routines join the
    /// same event in a chosen order.
    /// </summary>
    private static IEnumerator Forever(List<string> log, string name, object? first, object? each)
    {
        yield return first;
        while (true)
        {
            log.Add(name);
            yield return each;
        }
    }

    /// <summary>
    /// Counts in an array because an iterator cannot take a ref parameter. The count is 1 as soon
    /// as the routine starts, then rises by one a frame.
    /// </summary>
    private static IEnumerator CountFrames(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    [Fact]
    public void TheFirstSegmentRunsInsideStartAndTheNextOnTheFollowingFrame()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        owner.StartRoutine(Segments(log, "a", 2));
        Assert.Equal(["a0"], log);
        w.Step();
        Assert.Equal(["a0", "a1"], log);
        w.Step();
        Assert.Equal(["a0", "a1", "a2"], log);
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }

    public static TheoryData<object?, object?> ResumeOrderCases => new()
    {
        // b starts waiting for the physics step before a does; a was started first and still resumes first.
        { null, WaitForFixedUpdate.Instance },
        { WaitForFixedUpdate.Instance, null },
        { null, WaitForEndOfFrame.Instance },
    };

    [Theory]
    [MemberData(nameof(ResumeOrderCases))]
    public void RoutinesWaitingOnTheSameEventResumeInStartOrder(object? firstWaitOfA, object? repeatedWait)
    {
        var w = FixedStepWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        owner.StartRoutine(Forever(log, "a", firstWaitOfA, repeatedWait));
        owner.StartRoutine(Forever(log, "b", repeatedWait, repeatedWait));
        w.Step();
        // The first frame differs from case to case while the routines get past their first waits,
        // so its entries are dropped and the three steady frames after it are compared.
        log.Clear();
        w.Step(3);
        Assert.Equal(["a", "b", "a", "b", "a", "b"], log);
    }

    [Fact]
    public void StopByHandleEndsThatRoutineOnlyAndStaleHandlesAreIgnored()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        // With zero further frames the iterator ends inside StartRoutine, so the handle returned
        // here is already finished.
        var finished = owner.StartRoutine(Segments(log, "f", 0));
        Assert.False(w.Runtime.Routines.IsRunning(finished));
        w.Step();
        var a = new int[1];
        var b = new int[1];
        var ha = owner.StartRoutine(CountFrames(a));
        var hb = owner.StartRoutine(CountFrames(b));
        w.Step(2);
        owner.StopRoutine(ha);
        // A second stop, a finished handle and None must all be harmless: neither the other
        // routine nor the error count may change.
        owner.StopRoutine(ha);
        owner.StopRoutine(finished);
        owner.StopRoutine(RoutineHandle.None);
        w.Step(3);
        // Routine a counts 1 at its start and 2 more in two frames, then stops at 3. Routine b
        // goes on for three further frames and reaches 6.
        Assert.Equal(3, a[0]);
        Assert.Equal(6, b[0]);
        Assert.True(w.Runtime.Routines.IsRunning(hb));
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    private sealed class SelfStopper : Component
    {
        public int Segments;
        public RoutineHandle Handle;

        public IEnumerator Run()
        {
            while (true)
            {
                Segments++;
                // The stop comes in the second segment because the first runs inside StartRoutine,
                // before the caller has stored the handle. The segment still runs on to its yield;
                // it is the next resume that must not happen.
                if (Segments == 2)
                    StopRoutine(Handle);
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineCanStopItselfFromInsideItsSegment()
    {
        var w = new TestWorld();
        var s = w.Add<SelfStopper>("s");
        s.Handle = s.StartRoutine(s.Run());
        w.Step(4);
        // Without the stop, four frames after the start would give 5 segments.
        Assert.Equal(2, s.Segments);
        Assert.Equal(0, w.Runtime.Routines.RunningCount);
    }

    public enum OwnerChange
    {
        DestroyObject,
        DestroyComponent,
        DeactivateObject,
        /// <summary>
        /// Only the parent's active flag changes here, so the owner becomes inactive through its
        /// ancestor while its own flag stays set.
        /// </summary>
        DeactivateParent,
        DisableComponent,
        /// <summary>
        /// Disabling alone leaves the routine running, so this case shows that a later deactivation
        /// still reaches the routines of a disabled component.
        /// </summary>
        DisableThenDeactivate,
    }

    [Theory]
    [InlineData(OwnerChange.DestroyObject, false)]
    [InlineData(OwnerChange.DestroyComponent, false)]
    [InlineData(OwnerChange.DeactivateObject, false)]
    [InlineData(OwnerChange.DeactivateParent, false)]
    [InlineData(OwnerChange.DisableComponent, true)]
    [InlineData(OwnerChange.DisableThenDeactivate, false)]
    public void RoutinesEndWithTheirOwnerAndStopOnDeactivationButNotOnDisable(OwnerChange change, bool keepsRunning)
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        var owner = w.Add<Owner>("owner", parent.Transform);
        var counter = new int[1];
        owner.StartRoutine(CountFrames(counter));
        w.Step(2);
        switch (change)
        {
            case OwnerChange.DestroyObject: w.Runtime.Destroy(owner.GameObject); break;
            case OwnerChange.DestroyComponent: w.Runtime.Destroy(owner); break;
            case OwnerChange.DeactivateObject: owner.GameObject.SetActive(false); break;
            case OwnerChange.DeactivateParent: parent.SetActive(false); break;
            case OwnerChange.DisableComponent: owner.Enabled = false; break;
            case OwnerChange.DisableThenDeactivate:
                owner.Enabled = false;
                owner.GameObject.SetActive(false);
                break;
        }
        // One frame passes before the count is taken, so the comparison below concerns the frames
        // after the change has had a full step to take effect.
        w.Step();
        var afterChange = counter[0];
        // Both objects are switched back on whichever of them was switched off, so the owner is
        // active again and a routine that was merely suspended would start counting.
        if (change is OwnerChange.DeactivateObject or OwnerChange.DeactivateParent or OwnerChange.DisableThenDeactivate)
        {
            // Reactivation does not bring a stopped routine back.
            owner.GameObject.SetActive(true);
            parent.SetActive(true);
        }
        w.Step(3);
        Assert.Equal(keepsRunning, counter[0] > afterChange);
        // The running count catches a routine that no longer advances but was never removed from
        // the scheduler.
        Assert.Equal(keepsRunning ? 1 : 0, w.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnErrorNamingIt()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("sleeping gun");
        owner.GameObject.SetActive(false);
        var log = new List<string>();
        var handle = owner.StartRoutine(Segments(log, "a", 1));
        Assert.True(handle.IsNone);
        // An empty log straight after the call shows that not even the first segment ran, although
        // it normally runs inside StartRoutine.
        Assert.Empty(log);
        Assert.Contains(w.Messages, m => m.Type == LogType.Error && m.Message.Contains("'sleeping gun'"));
        w.Step(2);
        Assert.Empty(log);
    }

    private sealed class Pauser : Component
    {
        public IEnumerator Wait(object wait, List<string> log, string name)
        {
            yield return wait;
            log.Add(name);
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealtimeWaitsOrFrameHandlers()
    {
        var w = new TestWorld(frameLength: 0.05f);
        var p = w.Add<Pauser>("p");
        var owner = w.Add<Owner>("o");
        var log = new List<string>();
        // One cached wait serves two routines: each keeps its own deadline.
        var shared = new WaitForSeconds(0.2f);
        p.StartRoutine(p.Wait(shared, log, "scaled"));
        // Two frames of 0.05 s take scaled time to 0.1 s, so the first wait is due at 0.2 s and
        // the second, started now from the same object, at 0.3 s.
        w.Step(2);
        p.StartRoutine(p.Wait(shared, log, "scaled later"));
        p.StartRoutine(p.Wait(new WaitForSecondsRealtime(0.2f), log, "real"));
        w.Runtime.Time.TimeScale = 0f;
        var updates = owner.Updates;
        // Ten frames are 0.5 s of real time, well past the real-time wait of 0.2 s, while scaled
        // time stays at 0.1 s.
        w.Step(10);
        Assert.Equal(["real"], log);
        Assert.Equal(updates + 10, owner.Updates);
        w.Runtime.Time.TimeScale = 1f;
        // Two frames at normal speed bring scaled time to 0.2 s, where the first wait ends; two
        // more bring it to 0.3 s for the second. A deadline kept in the shared wait object would
        // release both together or move the first one.
        w.Step(2);
        Assert.Equal(["real", "scaled"], log);
        w.Step(2);
        Assert.Equal(["real", "scaled", "scaled later"], log);
    }

    [Fact]
    public void FixedStepWaitsRunAsManyStepsAsFloatArithmeticGives()
    {
        var w = FixedStepWorld();
        var owner = w.Add<Owner>("burner");
        var dt = w.Runtime.Time.FixedDeltaTime;
        var expected = 0;
        // Runs the same float additions as the routine instead of dividing. On paper 0.5 / 0.02 is
        // 25, but rounding in the running sum can leave it just under 0.5 and cost one more step.
        for (var acc = 0f; acc < 0.5f; acc += dt)
            expected++;

        var segments = 0;
        var stepsWaited = 0;
        IEnumerator Burn()
        {
            var acc = 0f;
            while (acc < 0.5f)
            {
                segments++;
                acc += owner.Runtime.Time.FixedDeltaTime;
                // Counting before and after the yield separates segments run from steps waited
                // for; a resume lost or doubled would make the totals differ from the expected
                // count.
                yield return WaitForFixedUpdate.Instance;
                stepsWaited++;
            }
        }
        owner.StartRoutine(Burn());
        Assert.Equal(1, segments);
        // The five extra frames would expose a routine that runs on past its limit.
        w.Step(expected + 5);
        Assert.Equal(expected, segments);
        Assert.Equal(expected, stepsWaited);
    }

    [Fact]
    public void NestedRoutinesAndRoutineHandlesResumeTheirParentWhenTheyEnd()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("p0");
            // Yielding an enumerator runs it as a child. Its first segment runs at once, so "c0"
            // is logged before the outer StartRoutine returns.
            yield return Segments(log, "c", 1);
            log.Add("p1");
            var other = owner.StartRoutine(Segments(log, "h", 2));
            // Here the child was started as a routine of its own, and the parent waits on its
            // handle instead of driving it.
            yield return other;
            log.Add("p2");
        }
        owner.StartRoutine(Parent());
        Assert.Equal(["p0", "c0"], log);
        w.Step();
        // The child's last segment and the parent's next run in the same pass.
        Assert.Equal(["p0", "c0", "c1", "p1", "h0"], log);
        // "h1" and "h2" take the next two frames. The third leaves room for the parent to resume,
        // so this assertion fixes the order but not the exact frame of "p2".
        w.Step(3);
        Assert.Equal(["p0", "c0", "c1", "p1", "h0", "h1", "h2", "p2"], log);
    }

    [Fact]
    public void ARoutineWaitsForATweenToComplete()
    {
        // 0.0625 is exact in binary, so four frames add up to precisely 0.25 and the tween's last
        // frame does not hang on rounding.
        var w = new TestWorld(frameLength: 0.0625f);
        var owner = w.Add<Owner>("owner");
        var tween = owner.Transform.TweenLocalMoveX(1f, 0.25f);
        var resumedWhileActive = true;
        // A value no frame count takes, so it still means "not resumed" after the third step.
        var frameResumed = -1;
        IEnumerator WaitForTween()
        {
            yield return tween;
            resumedWhileActive = tween.IsActive;
            frameResumed = owner.Runtime.Time.FrameCount;
        }
        owner.StartRoutine(WaitForTween());
        w.Step(3);
        Assert.Equal(-1, frameResumed);
        w.Step(3);
        Assert.False(resumedWhileActive);
        Assert.True(tween.IsComplete);
        // The tween completes in the fourth frame's tween update; the routine sees it the frame after.
        Assert.Equal(4, frameResumed);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedWithItsOwnerAndEndsAlone()
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("shaky");
        var counter = new int[1];
        IEnumerator Throws()
        {
            yield return null;
            // Thrown after a yield, so it is raised while the scheduler is resuming routines in a
            // step and not inside StartRoutine.
            throw new InvalidOperationException("boom");
        }
        owner.StartRoutine(Throws());
        owner.StartRoutine(CountFrames(counter));
        w.Step(3);
        Assert.Equal(1, w.Runtime.Log.ExceptionCount);
        Assert.Contains(w.Messages, m => m.Type == LogType.Exception && m.Message.Contains("Owner on 'shaky'"));
        // One count at the start and three in the stepped frames: the neighbour missed no frame,
        // not even the one with the exception.
        Assert.Equal(4, counter[0]);
        Assert.Equal(1, w.Runtime.Routines.RunningCount);
    }

    /// <summary>
    /// A wait defined by the test itself. The scheduler has to read KeepWaiting again as frames
    /// pass, since the test sets Done from outside.
    /// </summary>
    private sealed class Request : IRoutineWait
    {
        public bool Done;

        public bool KeepWaiting => !Done;
    }

    public static TheoryData<string> ConditionKinds => new() { "until", "while", "custom" };

    [Theory]
    [MemberData(nameof(ConditionKinds))]
    public void ConditionWaitsResumeInTheFrameTheConditionIsSeen(string kind)
    {
        var w = new TestWorld();
        var owner = w.Add<Owner>("owner");
        var request = new Request();
        // All three waits hang on the same flag; the "while" form negates it, because that wait
        // holds for as long as its condition is true.
        object wait = kind switch
        {
            "until" => new WaitUntil(() => request.Done),
            "while" => new WaitWhile(() => !request.Done),
            _ => request,
        };
        var resumed = 0;
        IEnumerator Run()
        {
            yield return wait;
            resumed++;
        }
        owner.StartRoutine(Run());
        w.Step(3);
        Assert.Equal(0, resumed);
        request.Done = true;
        // A single step is allowed after the flag changes, so a resume one frame late fails.
        w.Step();
        Assert.Equal(1, resumed);
    }
}
