using System.Collections;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Time;

/// <summary>Runs the routines of components (step-wise iterators that wait between steps).</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime runtime;

    internal RoutineScheduler(GameRuntime runtime) => this.runtime = runtime;

    public int RunningCount => 0;

    /// <summary>Starts a routine owned by a component; the first segment runs inside this call.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        _ = runtime;
        _ = owner;
        _ = routine;
        throw new NotImplementedException();
    }

    public void Stop(RoutineHandle handle)
    {
    }

    public void StopAll(Component owner)
    {
    }

    /// <summary>After each physics step's callbacks.</summary>
    internal void ResumeAfterFixedStep()
    {
    }

    /// <summary>After the frame handlers: next-frame, time and condition waits.</summary>
    internal void ResumeFrame()
    {
    }

    /// <summary>After drawing.</summary>
    internal void ResumeEndOfFrame()
    {
    }
}
