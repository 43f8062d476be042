using Palmstorm.Engine.Physics;

namespace Palmstorm.Game.Guns.Elemental;

/// <summary>Finds the effect or push interface a touched collider stands for.</summary>
public static class EffectTargets
{
    /// <summary>
    /// The interface on the collider's own object, or else on its body's object: a ragdoll bone or a child collider
    /// reaches the component kept on the body.
    /// </summary>
    public static bool TryFind<T>(Collider? collider, out T target) where T : class
    {
        target = null!;
        if (collider == null || !collider.IsAlive)
            return false;
        var own = collider.GameObject;
        if (own.TryGetComponent(out target))
            return true;
        var body = collider.AttachedRigidbody;
        return body != null && body.GameObject != own && body.GameObject.TryGetComponent(out target);
    }
}
