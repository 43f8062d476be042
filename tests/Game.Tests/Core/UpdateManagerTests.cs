/*
 * Covers the custom update system: MonoCached components register themselves in three static
 * lists, and UpdateManager walks those lists each frame, physics step and late update. The tests
 * concentrate on lists that change during a walk, through members that enable, disable or throw
 * from inside their own handler. Member records its calls in a trace shared between members, so
 * the trace shows both who ran and in what order.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class UpdateManagerTests
{
    private sealed class Plain : MonoCached
    {
    }

    /// <summary>Records its ticks and runs an optional action from inside its frame handler.</summary>
    private sealed class Member : MonoCached
    {
        public List<string>? Trace;
        public Action? OnTick;
        public int Fixed;
        public int Late;
        public bool Throws;

        /// <summary>
        /// The trace entry comes first, so a member that throws or disables itself still counts as
        /// called.
        /// </summary>
        public override void CustomUpdate()
        {
            Trace?.Add(Name);
            OnTick?.Invoke();
            if (Throws)
                throw new InvalidOperationException("broken member");
        }

        public override void CustomFixedUpdate() => Fixed++;

        public override void CustomLateUpdate() => Late++;
    }

    private static Member AddMember(TestWorld w, string name, List<string> trace)
    {
        var m = w.Add<Member>(name);
        m.Trace = trace;
        return m;
    }

    [Fact]
    public void AMemberSitsInAllThreeListsExactlyWhileEnabled()
    {
        var w = new TestWorld();
        var plain = w.Add<Plain>("Plain");
        // One step lets the component become enabled and register before the lists are read.
        w.Step();
        Assert.Contains(plain, MonoCached.customUpdates);
        Assert.Contains(plain, MonoCached.customFixedUpdates);
        Assert.Contains(plain, MonoCached.customLateUpdates);

        plain.Enabled = false;

        Assert.DoesNotContain(plain, MonoCached.customUpdates);
        Assert.DoesNotContain(plain, MonoCached.customFixedUpdates);
        Assert.DoesNotContain(plain, MonoCached.customLateUpdates);
    }

    [Fact]
    public void TheWalksRunEveryFramePhysicsStepAndLateUpdate()
    {
        var w = new TestWorld();
        // Set to a value other than 60 so that the last assertion proves the manager overwrites
        // it.
        w.Runtime.Time.TargetFrameRate = 30;
        w.Add<UpdateManager>("Updates");
        var m = AddMember(w, "M", []);

        w.StepSeconds(1f);

        Assert.Equal(60, m.Trace!.Count);
        Assert.Equal(60, m.Late);
        // One second is 60 frames of 1/60 s but only 50 physics steps, so the fixed walk follows
        // the physics clock of 0.02 s and not the frame rate.
        Assert.Equal(50, m.Fixed);
        Assert.Equal(60, w.Runtime.Time.TargetFrameRate);
    }

    [Fact]
    public void AMemberEnabledDuringTheWalkIsCalledInTheSameFrame()
    {
        var w = new TestWorld();
        var trace = new List<string>();
        w.Add<UpdateManager>("Updates");
        var late = AddMember(w, "Late", trace);
        // Leaving the list and joining again puts Late at the end, behind A, although it was
        // created first. The walk therefore still has it ahead when A enables it.
        late.Enabled = false;
        var a = AddMember(w, "A", trace);
        w.Step();
        trace.Clear();

        // The action removes itself so that it acts in one frame only.
        a.OnTick = () => { late.Enabled = true; a.OnTick = null; };
        w.Step();

        Assert.Equal(["A", "Late"], trace);
    }

    [Fact]
    public void AMemberDisabledDuringTheWalkLeavesAtOnceAndTheRestMoveUp()
    {
        var w = new TestWorld();
        var trace = new List<string>();
        w.Add<UpdateManager>("Updates");
        var a = AddMember(w, "A", trace);
        var b = AddMember(w, "B", trace);
        var c = AddMember(w, "C", trace);
        var d = AddMember(w, "D", trace);
        w.Step();
        trace.Clear();

        // A removes B behind it: B is not called, C is. C removes itself: D moves into its place and waits a frame.
        a.OnTick = () => b.Enabled = false;
        c.OnTick = () => c.Enabled = false;
        w.Step();

        Assert.Equal(["A", "C"], trace);
        // Both removals close the gap: the list holds just A and D, with D directly behind A.
        Assert.Equal([a, d], MonoCached.customUpdates);
    }

    [Fact]
    public void AThrowingMemberIsDisabledAndTheWalkGoesOn()
    {
        var w = new TestWorld();
        var trace = new List<string>();
        var manager = w.Add<UpdateManager>("Updates");
        var bad = AddMember(w, "Bad", trace);
        bad.Throws = true;
        AddMember(w, "Next", trace);

        w.Step(2);

        // Bad runs in the first frame only, then is disabled. Next runs in both frames, so the
        // exception neither stopped the walk nor disabled the manager.
        Assert.Equal(["Bad", "Next", "Next"], trace);
        Assert.False(bad.Enabled);
        Assert.True(manager.Enabled);
        Assert.Equal(1, w.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void WithoutAnUpdateManagerNoCustomHandlerRuns()
    {
        var w = new TestWorld();
        var m = AddMember(w, "M", []);

        w.Step(5);

        Assert.Empty(m.Trace!);
        // The member is registered, which shows that registration alone calls nothing; the manager
        // has to drive the lists.
        Assert.Contains<MonoCached>(m, MonoCached.customUpdates);
    }
}
