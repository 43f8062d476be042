using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// The countdown after an effect's last hit, in physics steps. A further hit restarts the running countdown
/// instead of starting another routine, because streams hit every frame; a restart counts as a fresh timer whose
/// first step ran inside the call. The timer is its own routine, so starting it again allocates nothing.
/// </summary>
internal sealed class StopTimer(Component host, Action onExpired) : IEnumerator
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
        routine = host.StartRoutine(this);
    }

    public void Stop()
    {
        host.StopRoutine(routine);
        routine = RoutineHandle.None;
    }

    object IEnumerator.Current => WaitForFixedUpdate.Instance;

    // One physics step of the countdown.
    bool IEnumerator.MoveNext()
    {
        if (elapsed < length)
        {
            elapsed += host.Runtime.Time.FixedDeltaTime;
            return true;
        }
        routine = RoutineHandle.None;
        onExpired();
        return false;
    }

    void IEnumerator.Reset()
    {
    }
}
