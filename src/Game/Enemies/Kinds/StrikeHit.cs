using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// A strike's hit on the player, landing a fixed time after the "Attack" trigger. Reused from its enemy's free
/// list, because enemies strike every second and a compiler-made iterator would be garbage each time. It runs on
/// the scene's delayed-call helper, so a hit already swung still lands when the enemy dies in the meantime.
/// </summary>
internal sealed class StrikeHit : IEnumerator
{
    private readonly Stack<StrikeHit> free;
    private readonly WaitForSeconds wait;
    private StrikingEnemy? enemy;
    private PlayerHealth? target;
    private bool waited;

    public StrikeHit(Stack<StrikeHit> free, WaitForSeconds wait)
    {
        this.free = free;
        this.wait = wait;
    }

    public object? Current => wait;

    public StrikeHit Arm(StrikingEnemy enemy, PlayerHealth target)
    {
        this.enemy = enemy;
        this.target = target;
        waited = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        var (e, t) = (enemy, target);
        enemy = null;
        target = null;
        free.Push(this);
        if (t != null && t.IsAlive && !GameObject.IsNullOrDead(t.GameObject))
            e?.LandHit(t);
        return false;
    }

    public void Reset() => waited = false;
}
