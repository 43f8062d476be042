using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Game.Guns.Lightning;

/// <summary>
/// The lightning tap: a strike from above at the aimed point that shocks what its trigger touches. It has no life
/// of its own; its pool's automatic return puts it away.
/// </summary>
public sealed class LightningShot : Component
{
    public float effectTime;
    public float fullEffectDamage;

    // One shock per target and strike, however many of its bones the trigger touches.
    private readonly List<ILightningObject> struck = new(8);

    protected override void OnEnable() => struck.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EffectTargets.TryFind(other, out ILightningObject target) || struck.Contains(target))
            return;
        struck.Add(target);
        target.Conduct(fullEffectDamage, effectTime);
    }
}
