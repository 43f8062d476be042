/*
 * Checks the two ways an enemy is removed, by damage and by inflation, for both the striking and
 * the shooting kind. Standing builds an arena with one enemy ten units from the player and steps
 * it once; each test then acts through the enemy's health or its fake inflation and compares the
 * enemy's own OnDefeated with the hub's count.
 */
using System.Numerics;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

/// <summary>
/// KindsArena writes static game state, and xUnit does not run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public class EnemyDefeatTests
{
    public static TheoryData<bool> Kinds => new() { false, true };

    private static (KindsArena Arena, Enemy Enemy) Standing(bool shooter)
    {
        var arena = new KindsArena();
        arena.AddBulletPool();
        var point = arena.AddPoint();
        Enemy enemy = shooter
            ? arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform)
            : arena.AddStriker(new Vector3(0f, 0f, 10f), parent: point.Transform);
        arena.World.Step();
        return (arena, enemy);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKilledEnemyRaisesBothDefeatsOnceAndLeavesOnlyItsBody(bool shooter)
    {
        var (arena, enemy) = Standing(shooter);
        // Taken before the kill, because the body is detached from the enemy and could not be
        // found through it afterwards.
        var body = enemy.GetComponentInChildren<Palmstorm.Engine.Animation.Animator>()!.GameObject;
        var defeated = 0;
        enemy.OnDefeated += () => defeated++;

        enemy.enemyHealth!.TakeDamage(150f);
        // The first hit already exceeds the 100 health, so this one must not raise a second
        // defeat.
        enemy.enemyHealth.TakeDamage(10f);
        arena.World.Step();

        Assert.Equal((1, 1), (defeated, arena.Defeats));
        Assert.Null(enemy.OnDefeated);
        Assert.False(enemy.GameObject.IsAlive);
        Assert.True(body.IsAlive);
        Assert.Null(body.Transform.Parent);
        // Collapsed: free bodies, no animation.
        Assert.False(body.GetComponent<Palmstorm.Engine.Animation.Animator>()!.Enabled);
        Assert.False(body.GetComponentInChildren<Palmstorm.Engine.Physics.Rigidbody>()!.IsKinematic);
        arena.World.AssertNoExceptions();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnInflatedEnemyIsRemovedAfterTheConfettiDelay(bool shooter)
    {
        var (arena, enemy) = Standing(shooter);
        var defeated = 0;
        enemy.OnDefeated += () => defeated++;

        arena.ReactionsOf(enemy).Inflation.Inflate(0.5f);
        arena.World.StepSeconds(0.45f);
        Assert.Equal((0, 0), (defeated, arena.Defeats));
        Assert.True(enemy.GameObject.IsAlive);

        // Total time is now 0.55 s, just past the 0.5 s delay; the check above was at 0.45 s.
        arena.World.StepSeconds(0.1f);
        Assert.Equal((1, 1), (defeated, arena.Defeats));
        Assert.False(enemy.GameObject.IsAlive);
    }
}
