using System.Collections;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Waits, a step at each frame's end, while a <see cref="Ragdoll"/>'s animator plays its stand-up, then tells the
/// ragdoll it stands: the state read before a wait is the one checked after it. Restarted for the next fall.
/// </summary>
internal sealed class StandUpWait(Ragdoll ragdoll) : IEnumerator
{
    private bool begun;
    private AnimatorStateInfo state;

    public object Current => WaitForEndOfFrame.Instance;

    public void Restart() => begun = false;

    public bool MoveNext()
    {
        if (!begun)
        {
            begun = true;
            state = ragdoll.StandUpState();
        }
        if (state.ShortNameHash == ragdoll.CurrentStandUpAnimationHash)
        {
            state = ragdoll.StandUpState();
            return true;
        }
        ragdoll.StoodUp();
        return false;
    }

    public void Reset() => Restart();
}
