using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>A captive that dances whenever a control point of the level is cleared, its own or any other.</summary>
public sealed class Hostage : Component
{
    public Animator? animator;

    private Observer? hub;

    protected override void Awake()
    {
        if (AnimatorHashes.Dance == 0)
            AnimatorHashes.CacheHashes();
        hub = Observer.Instance;
        if (hub != null)
            hub.OnPointPassed += Dance;
    }

    protected override void OnDestroy()
    {
        // The hub's lists keep their no-op head, so nothing is left null; the fallback only satisfies the type.
        if (hub != null)
            hub.OnPointPassed = (hub.OnPointPassed - Dance) ?? Ignore;
    }

    private static void Ignore(IControlPoint point)
    {
    }

    private void Dance(IControlPoint point) => animator?.SetTrigger(AnimatorHashes.Dance);
}
