using System.Numerics;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Guns.BlackHole;

/// <summary>What the black hole does to a caught object: shrinks it to nothing over a second, then drops it.</summary>
public static class Swallowing
{
    /// <summary>Seconds from the catch to the drop.</summary>
    public const float SwallowTime = 1f;

    /// <summary>The drop is asked this many times in a row, as the gun always did.</summary>
    public const int DropCalls = 5;

    public static void Shrink(ITelekinesingObject target)
    {
        var center = target.Center;
        if (center != null && center.IsAlive)
            center.Transform.TweenScalePooled(Vector3.Zero, SwallowTime);
        HideIcons(target);
    }

    public static void Drop(ITelekinesingObject target)
    {
        if (target is Engine.Objects.Component { IsAlive: false })
            return;
        for (var i = 0; i < DropCalls; i++)
            target.Launch(Vector3.Zero);
        // Everything the orb held drops at its one centre: meeting each other there, a full orb's ragdolls made
        // thousands of contacts in one step. They keep passing through each other until they get up again.
        if (target is EnemyTelekinesing { ragdoll: { } ragdoll })
            ragdoll.SetCollisionGroup(GameConstants.CollisionGroupHeld);
        // The throws hurt, and a hurt enemy shows its face again.
        HideIcons(target);
    }

    // The icons ride on the enemy's root, not on the shrinking body: they would float on where it stood.
    private static void HideIcons(ITelekinesingObject target)
    {
        if (target is Engine.Objects.Component { IsAlive: true } caught)
            caught.GetComponentInParent<EmodjiHandler>()?.HideAll();
    }
}
