using System.Collections;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Scenery;

/// <summary>
/// One lap of a <see cref="BezierFollower"/> along its current route, as a routine: the first step takes the
/// route's control points, then one step a frame at the end of the frame. Restarted for the next lap.
/// </summary>
internal sealed class BezierLap(BezierFollower follower) : IEnumerator
{
    private bool begun;

    public object Current => WaitForEndOfFrame.Instance;

    public void Restart() => begun = false;

    public bool MoveNext()
    {
        if (!begun)
        {
            begun = true;
            if (!follower.BeginLap())
                return false;
        }
        return follower.StepLap();
    }

    public void Reset() => Restart();
}
