/*
 * Follows a striking enemy from its run towards the player to its regular hits, and through damage
 * and knock-down. Launched places it 15 units in front of the player and, unless told otherwise,
 * calls Launch and then TryStartRunNAttack, since the start call has no effect on an enemy that
 * was not launched. The tests then step the world and read position, CanMove and the animator's
 * motion value. Effects are ended through the fakes that ReactionsOf returns.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

[Collection(GameStateCollection.Name)]
public class StrikingEnemyTests
{
    private const float Start = 15f;

    private static (KindsArena Arena, StrikingEnemy Enemy) Launched(float yaw = 0f, float pitch = 0f, float triggerRadius = 5.6f, float attackPeriod = 1f, bool launch = true)
    {
        var arena = new KindsArena(playerRotation: Rotation.Euler(pitch, yaw, 0f));
        // Uses the yaw alone so the enemy starts on the ground. With the pitch of 20 degrees
        // included, a point 15 units ahead would be about 5 units off it.
        var flatForward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
        var enemy = arena.AddStriker(flatForward * Start, triggerRadius);
        enemy.attackPeriod = attackPeriod;
        arena.World.Step();
        if (launch)
        {
            enemy.Launch();
            enemy.TryStartRunNAttack();
        }
        return (arena, enemy);
    }

    /// <summary>
    /// The tests see three values: 0 when standing at its place, 1 when running and 2 while shaken
    /// by damage.
    /// </summary>
    private static float Motion(StrikingEnemy enemy) => enemy.animator!.GetFloat(AnimatorHashes.MotionValue);

    [Theory]
    [InlineData(0f, 0f, 5.6f, 1f)]
    // Turned and looking down: the place is still in front of the player at the player's own height.
    [InlineData(90f, 20f, 5.6f, 1.5f)]
    // The player is inside the trigger long before the enemy reaches its place; it must run on regardless.
    [InlineData(0f, 0f, 9f, 1f)]
    public void RunsToItsPlaceInFrontOfThePlayerThenLandsOneHitPerAttackPeriod(float yaw, float pitch, float triggerRadius, float attackPeriod)
    {
        var (arena, enemy) = Launched(yaw, pitch, triggerRadius, attackPeriod);
        var hits = new List<(float Time, float Distance)>();
        // The distance is measured at the moment of the hit, which proves that the enemy strikes
        // from its place and not while still running.
        enemy.OnPlayerHit += health =>
        {
            Assert.Same(arena.Health, health);
            hits.Add((arena.World.Runtime.Time.Now, Vector3.Distance(enemy.Transform.Position, enemy.TargetPlace)));
        };

        arena.World.StepSeconds(10f);

        var p = arena.Player.Transform;
        var expected = p.Position + p.Forward * enemy.minAttackDistance + p.Right * enemy.TargetSideOffset;
        // Forward tilts with the player's pitch, so the height is put back to the player's own.
        // The horizontal part stays shortened: at 20 degrees the place is 0.94 of
        // minAttackDistance ahead.
        expected.Y = p.Position.Y;
        Assert.InRange(enemy.TargetSideOffset, -1.5f, 1.5f);
        Assert.True(Vector3.Distance(expected, enemy.TargetPlace) < 1e-3f, $"target {enemy.TargetPlace}, expected {expected}");
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, expected), 0f, 1f);
        Assert.InRange(enemy.Transform.Position.Y, -0.01f, 0.01f);
        Assert.False(enemy.CanMove);
        Assert.Equal(0f, Motion(enemy));
        // The head follows the camera, which sits 1.6 above the player's origin, not the player
        // object itself.
        Assert.Same(arena.Camera.Transform, enemy.lookAtTarget!.lookAtTarget);

        Assert.True(hits.Count >= 3, $"{hits.Count} hits");
        Assert.All(hits, h => Assert.InRange(h.Distance, 0f, 1f));
        // A hit can come late by a frame or so but not early; the 0.001 only covers rounding.
        for (var i = 1; i < hits.Count; i++)
            Assert.InRange(hits[i].Time - hits[i - 1].Time, attackPeriod - 1e-3f, attackPeriod + 0.05f);
        arena.World.AssertNoExceptions();
    }

    [Fact]
    public void AnEnemyNotLaunchedIgnoresStartCallsAndTheEndOfDamage()
    {
        var (arena, enemy) = Launched(launch: false);
        var at = enemy.Transform.Position;

        enemy.TryStartRunNAttack();
        // The end of an effect normally sets the enemy running again, so it must be ignored here
        // too.
        arena.ReactionsOf(enemy).Effects[0].Stop();
        arena.World.StepSeconds(2f);

        Assert.False(enemy.CanMove);
        Assert.Equal(at, enemy.Transform.Position);
    }

    [Fact]
    public void DamageStopsAndShakesTheEnemyUntilTheEffectEnds()
    {
        var (arena, enemy) = Launched();
        arena.World.StepSeconds(0.5f);

        enemy.enemyHealth!.TakeDamage(1f);
        // Read right after the damage with no step between, so even a single further frame of
        // running would show.
        var stoppedAt = enemy.Transform.Position;
        arena.World.StepSeconds(0.5f);

        Assert.Equal(2f, Motion(enemy));
        Assert.True(Vector3.Distance(stoppedAt, enemy.Transform.Position) < 1e-4f);

        arena.ReactionsOf(enemy).Effects[0].Stop();
        arena.World.StepSeconds(0.5f);

        Assert.Equal(1f, Motion(enemy));
        // The enemy comes from +Z towards the origin, so its Z falls; more than 1 unit in half a
        // second rules out a mere twitch.
        Assert.True(stoppedAt.Z - enemy.Transform.Position.Z > 1f, "runs on towards the player");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKnockedDownEnemyStandsUpOnItsOwnGroundAndDiesOffIt(bool groundGone)
    {
        var (arena, enemy) = Launched();
        // A second slab with its top at -3 catches the fall once the first is gone, so the enemy
        // has ground under it, only not its own.
        arena.AddGround("Below", -3f);
        var body = enemy.animator!.GameObject;
        var defeated = 0;
        enemy.OnDefeated += () => defeated++;

        enemy.enemyHealth!.HitByBody(true, 6f);
        Assert.True(enemy.ragdoll!.IsRagdollActive);
        Assert.False(enemy.CanMove);
        // Removed while the enemy is already down, so the loss is met during recovery and not
        // during the run.
        if (groundGone)
            arena.Ground.SetActive(false);
        // Twice the three recover times of 1 s each, which leaves time both to stand up and to
        // fall to the lower slab.
        arena.World.StepSeconds(6f);

        if (groundGone)
        {
            Assert.False(enemy.GameObject.IsAlive);
            // As with a kill by damage, the body outlives the enemy object and the defeat is
            // raised once on the enemy and once on the hub.
            Assert.True(body.IsAlive);
            Assert.Equal((1, 1), (defeated, arena.Defeats));
        }
        else
        {
            Assert.True(enemy.IsAlive);
            Assert.False(enemy.ragdoll.IsRagdollActive);
            Assert.True(enemy.CanMove);
            Assert.Equal(1f, Motion(enemy));
            Assert.Equal((0, 0), (defeated, arena.Defeats));
        }
        arena.World.AssertNoExceptions();
    }
}
