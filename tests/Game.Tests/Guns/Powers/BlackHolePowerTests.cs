/*
 * Tests the black hole gun in a PowerLevel, both as a held stream and as a launched orb. Caught
 * bodies are recognised by their parent: the gun's muzzle or the orb while carried, none once
 * dropped. Tests therefore keep references to body transforms from before the catch and sample
 * parent and scale between steps, then assert at the end.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.BlackHole;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

/// <summary>
/// xUnit creates a new instance for each test, so each one gets its own level with the gun already
/// chosen.
/// </summary>
[Collection(GameStateCollection.Name)]
public class BlackHolePowerTests
{
    private readonly PowerLevel level = new();
    private readonly BlackHoleGun gun;

    public BlackHolePowerTests()
    {
        level.Holder.ChangeGun(GunType.BlackHoleGun);
        // Covers putting the old gun away and raising this one, so the muzzle is in place before a
        // test reads it.
        level.StepSeconds(0.5f);
        gun = level.Gun<BlackHoleGun>();
    }

    /// <summary>
    /// The transform that is reparented and shrunk when an enemy is caught, as opposed to the
    /// enemy's root, which stays behind.
    /// </summary>
    private static Transform Body(StrikingEnemy enemy) => enemy.GetComponent<EnemyTelekinesing>()!.Center.Transform;

    private void Hold(Vector3 at, int frames)
    {
        // Aims again before each shot and steps afterwards, so every frame fires once at the same
        // point.
        for (var i = 0; i < frames; i++)
        {
            PowerLevel.Aim(gun, at);
            gun.Fire();
            level.Step();
        }
    }

    [Fact]
    public void EachCaughtEnemyShrinksForOneSecondBesideTheMuzzleAndIsDroppedFirstInFirstOut()
    {
        var first = level.Enemy(level.Spot(-3f, 7f));
        var second = level.Enemy(level.Spot(3f, 7f), knockedDown: true);
        // A point high above the enemies. Aiming there keeps the gun firing without catching
        // anything new while the shrinking goes on.
        var sky = gun.rayPlace!.Position + new Vector3(0f, 30f, 5f);
        // Taken now: a swallowed enemy is finished and put away after its defeat.
        var (firstBody, secondBody) = (Body(first), Body(second));
        var health = new[] { first.GetComponent<EnemyHealth>()!, second.GetComponent<EnemyHealth>()! };

        // The catches are 30 frames apart, about half a second, so the first shrink can end while
        // the second is only half done.
        Hold(PowerLevel.Feet(first), 1);
        Hold(sky, 29);
        Hold(PowerLevel.Feet(second), 1);
        var bothHeld = gun.collectedObjects.Count;
        var heldBeside = firstBody.Parent == gun.rayPlace && secondBody.Parent == gun.rayPlace;
        Hold(sky, 27);
        // 0.95 s after the first catch.
        var firstNearlyGone = firstBody.LocalScale.X;
        var firstStillHeld = firstBody.Parent == gun.rayPlace;
        // These frames take the first catch just past its full second, while the second has had
        // little more than half of its own.
        Hold(sky, 5);
        var firstDropped = firstBody.Parent == null;
        var secondHeldMeanwhile = secondBody.Parent == gun.rayPlace;
        var leftAfterFirst = gun.collectedObjects.Count;
        level.Holder.ResetGuns();
        // Runs the second catch past its second after the release, which shows that ResetGuns does
        // not cancel a shrink under way.
        level.StepSeconds(0.55f);
        var secondDropped = secondBody.Parent == null;
        level.StepSeconds(2f);

        Assert.Equal(2, bothHeld);
        Assert.True(heldBeside);
        // An even shrink from full size leaves 0.05 after 0.95 s; the limit of 0.12 allows for a
        // few frames.
        Assert.InRange(firstNearlyGone, 0f, 0.12f);
        Assert.True(firstStillHeld);
        Assert.True(firstDropped);
        Assert.True(secondHeldMeanwhile);
        Assert.Equal(1, leftAfterFirst);
        Assert.True(secondDropped, "the release kept the second catch from its drop");
        Assert.Empty(gun.collectedObjects);
        Assert.Equal(0f, secondBody.LocalScale.X, 3);
        // Dropped five times over: the throws take more than all of a plain enemy's health.
        Assert.All(health, h => Assert.False(h.IsAlive));
        level.AssertClean();
    }

    [Fact]
    public void ACaughtEnemyTakesItsFaceWithIt()
    {
        var enemy = level.Enemy(level.Spot(0f, 7f));
        enemy.GetComponent<EmodjiHandler>()!.SetEmodji(Emodji.Angry);
        var shown = new List<EmotionIcon>();
        level.Runtime.FindObjectsOfType(shown);
        // Without a visible face beforehand, the empty result at the end would prove nothing.
        Assert.NotEmpty(shown);

        Hold(PowerLevel.Feet(enemy), 1);
        Hold(gun.rayPlace!.Position + new Vector3(0f, 30f, 5f), 10);

        // The body is carried to the muzzle; a face left on the enemy's root would float where it stood.
        Assert.Single(gun.collectedObjects);
        shown.Clear();
        level.Runtime.FindObjectsOfType(shown);
        Assert.Empty(shown);
    }

    [Fact]
    public void AnOrbThroughThreeEnemiesCarriesAllThreeShrinksThemAndDropsThem()
    {
        var muzzle = gun.rayPlace!.Position;
        StrikingEnemy[] line = [level.Enemy(level.Spot(0f, 5f)), level.Enemy(level.Spot(0f, 8f)), level.Enemy(level.Spot(0f, 11f))];
        // Taken now: a swallowed enemy is finished and put away after its defeat.
        var bodies = Array.ConvertAll(line, Body);
        var ragdolls = Array.ConvertAll(line, e => e.GetComponent<EnemyTelekinesing>()!.ragdoll!);
        // Lies 5 units beyond the last enemy and a little below the muzzle, so the orb passes all
        // three before reaching it.
        var through = new Vector3(line[2].Transform.Position.X, muzzle.Y - 0.2f, line[2].Transform.Position.Z + 5f);

        gun.Shot(through);
        var orb = Assert.Single(level.All<BlackHoleShot>());
        var carried = new bool[3];
        for (var f = 0; f < 120; f++)
        {
            level.Step();
            // Latched over 120 frames, since a body is the orb's child only for part of the flight
            // and the three are not caught together.
            for (var i = 0; i < 3; i++)
                carried[i] |= bodies[i].Parent == orb.Transform;
        }
        // Leaves more than the one second a shrink takes, so even the last catch has been dropped.
        level.StepSeconds(1.2f);

        Assert.All(carried, Assert.True);
        foreach (var body in bodies)
        {
            Assert.Null(body.Parent);
            Assert.Equal(0f, body.LocalScale.X, 3);
        }
        // Dropped at one point, the three must not meet each other there (a full orb made a burst of contacts).
        foreach (var ragdoll in ragdolls)
            Assert.All(ragdoll.RagdollBodies, b => Assert.Equal(GameConstants.CollisionGroupHeld, b.CollisionGroup));
        level.AssertClean();
    }
}
