using System.Diagnostics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Host;

/// <summary>
/// The one frame pipeline, shared by the window and headless hosts:
/// <list type="number">
/// <item>input is sampled;</item>
/// <item>components enabled since the last frame start; then 0..n physics steps of 0.02 s scaled time, each:
/// physics-step handlers, simulation, trigger and collision callbacks, routines waiting for the step;</item>
/// <item>frame handlers in execution order, with UI pointer events dispatched between the handlers ordered
/// before <see cref="ExecutionOrderAttribute.UiEvents"/> (the input reader) and the rest;</item>
/// <item>routines waiting for the next frame, for time or for a condition; then tweens;</item>
/// <item>animation and inverse kinematics; then after-frame handlers; then particles, trails and bolts;</item>
/// <item>drawing (by the host);</item>
/// <item>routines waiting for the end of the frame; destroys are committed; a scene switch is committed; a quit
/// asked from outside is carried out; the preference store is written if it changed in this frame.</item>
/// </list>
/// </summary>
public sealed class FrameLoop
{
    private readonly GameRuntime runtime;
    private readonly double[] phaseMilliseconds = new double[(int)FramePhase.Count];
    private readonly double[] lastFrameMilliseconds = new double[(int)FramePhase.Count];
    private readonly long[] phaseBytes = new long[(int)FramePhase.Count];
    private long mark;
    private long markBytes;

    internal FrameLoop(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Milliseconds spent in each phase of the frame that is running (phases not reached yet are 0).</summary>
    public ReadOnlySpan<double> PhaseMilliseconds => phaseMilliseconds;

    /// <summary>Milliseconds spent in each phase of the previous whole frame.</summary>
    public ReadOnlySpan<double> LastFramePhaseMilliseconds => lastFrameMilliseconds;

    /// <summary>Bytes allocated on the main thread in each phase since the runtime started (finding per-frame garbage).</summary>
    public ReadOnlySpan<long> PhaseBytes => phaseBytes;

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Runs one frame of the given real length. <paramref name="draw"/> is the host's drawing, if any.</summary>
    public void RunFrame(float realDelta, Action<GameRuntime>? draw = null)
    {
        var rt = runtime;
        var time = rt.Time;
        var lifecycle = rt.Lifecycle;
        Array.Copy(phaseMilliseconds, lastFrameMilliseconds, phaseMilliseconds.Length);
        Array.Clear(phaseMilliseconds);
        mark = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();

        var steps = time.BeginFrame(realDelta);
        rt.InputSource.Sample(rt.Input);
        Lap(FramePhase.Input);

        lifecycle.RunStarts();
        for (var i = 0; i < steps; i++)
        {
            time.BeginFixedStep();
            lifecycle.RunFixedUpdates();
            Lap(FramePhase.FixedHandlers);
            rt.Physics.Step(time.FixedDeltaTime);
            Lap(FramePhase.Physics);
            rt.Routines.ResumeAfterFixedStep();
            time.EndFixedStep();
            lifecycle.RunStarts();
            Lap(FramePhase.FixedHandlers);
        }
        LastFixedSteps = steps;

        lifecycle.RunStarts();
        lifecycle.RunUpdates(int.MinValue, ExecutionOrderAttribute.UiEvents);
        rt.UI.ProcessPointer();
        lifecycle.RunUpdates(ExecutionOrderAttribute.UiEvents, int.MaxValue);
        Lap(FramePhase.Updates);

        rt.Routines.ResumeFrame();
        Lap(FramePhase.Routines);
        rt.Tweens.Update(time.DeltaTime, time.UnscaledDeltaTime);
        Lap(FramePhase.Tweens);

        rt.Animation.Evaluate(time.DeltaTime);
        rt.Animation.RunInverseKinematics();
        Lap(FramePhase.Animation);
        lifecycle.RunLateUpdates();
        Lap(FramePhase.LateUpdates);
        rt.Rendering.Simulate(time.DeltaTime, time.UnscaledDeltaTime);
        rt.Audio.Update();
        Lap(FramePhase.Effects);

        draw?.Invoke(rt);
        Lap(FramePhase.Draw);

        rt.Routines.ResumeEndOfFrame();
        lifecycle.ProcessDestroys();
        rt.Scenes.CommitPending();
        rt.Physics.PrepareShapes();
        rt.QuitIfRequested();
        // Whatever the player earned, paid or unlocked this frame is on disk before the next one; an unchanged
        // store writes nothing.
        rt.Preferences.Save();
        time.EndFrame();
        Lap(FramePhase.EndOfFrame);
    }

    private void Lap(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        phaseMilliseconds[(int)phase] += (now - mark) * 1000.0 / Stopwatch.Frequency;
        mark = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        phaseBytes[(int)phase] += bytes - markBytes;
        markBytes = bytes;
    }

    /// <summary>Clears the running frame's timings; frames also clear them as they start.</summary>
    public void ResetTimings() => Array.Clear(phaseMilliseconds);
}
