using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// The countdown after an effect's last hit, in physics steps. A further hit restarts the running countdown
/// instead of starting another routine, because streams hit every frame; a restart counts as a fresh timer whose
/// first step ran inside the call.
/// </summary>
internal sealed class StopTimer(Component host, Action onExpired)
{
    private RoutineHandle routine;
    private float elapsed;
    private float length;

    public bool IsRunning => host.Runtime.Routines.IsRunning(routine);

    /// <summary>Counts <paramref name="seconds"/> from now; the host must be active.</summary>
    public void Restart(float seconds)
    {
        length = seconds;
        if (IsRunning)
        {
            elapsed = host.Runtime.Time.FixedDeltaTime;
            return;
        }
        elapsed = 0f;
        routine = host.StartRoutine(Run());
    }

    public void Stop()
    {
        host.StopRoutine(routine);
        routine = RoutineHandle.None;
    }

    private IEnumerator Run()
    {
        while (elapsed < length)
        {
            elapsed += host.Runtime.Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        routine = RoutineHandle.None;
        onExpired();
    }
}
