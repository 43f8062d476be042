using Palmstorm.Engine.Objects;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Props;

namespace Palmstorm.Game.Guns;

/// <summary>Which telekinesis targets the tap projectile knocks away, and how.</summary>
public static class TelekinesisShotTargets
{
    public enum Kind
    {
        /// <summary>Left alone (the boss's lasers react to the projectile's tag on their own; barrels are not knocked).</summary>
        None,

        /// <summary>An enemy: grabbed at once, pushed a moment later.</summary>
        Enemy,

        /// <summary>A loose prop: grabbed where it is and pushed at once.</summary>
        Loose,
    }

    /// <summary>
    /// An enemy's reaction is the one its health listens to; any other target on an enemy is a part of it (a
    /// boss's laser) and is left alone, as is an explosive barrel; everything else is a loose object.
    /// </summary>
    public static Kind KindOf(ITelekinesingObject target)
    {
        if (target is ITelekinesisReaction)
            return Kind.Enemy;
        if (target is Component component
            && (component.GetComponentInParent<Enemy>() != null || component.GetComponent<ExplosiveBarrel>() != null))
            return Kind.None;
        return Kind.Loose;
    }
}
