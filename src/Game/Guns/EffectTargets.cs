using Palmstorm.Engine.Physics;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns;

/// <summary>The one way every power finds what a touched collider stands for (an effect, push or grab interface).</summary>
public static class EffectTargets
{
    /// <summary>
    /// The interface on the collider's object or the nearest object above it (its body's object among them). A
    /// ragdoll's body answers for its owner wherever it lies: a fallen body is detached from the enemy's root and
    /// a grabbed one hangs under the muzzle, so the walk jumps from the body root to the owner and never climbs
    /// into whatever holds the body.
    /// </summary>
    public static bool TryFind<T>(Collider? collider, out T target) where T : class
    {
        target = null!;
        if (collider == null || !collider.IsAlive)
            return false;
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.TryGetComponent(out target))
                return true;
            if (go.TryGetComponent(out BodyOwner body))
            {
                var owner = body.owner;
                return owner != null && owner.IsAlive && owner.TryGetComponent(out target);
            }
        }
        return false;
    }
}
