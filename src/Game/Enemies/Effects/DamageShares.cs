using System.Collections;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A damage run of a <see cref="DamageOverTimeEffect"/> as a routine: one equal share a physics step, the first
/// inside the start, until the effect stops it. Restarted with the next run's share.
/// </summary>
internal sealed class DamageShares(DamageOverTimeEffect effect) : IEnumerator
{
    private float share;

    public object Current => WaitForFixedUpdate.Instance;

    public void Restart(float share) => this.share = share;

    public bool MoveNext()
    {
        effect.DealShare(share);
        return true;
    }

    public void Reset()
    {
    }
}
