/*
 * Tests the shooting enemy from arrival of the player to the bullet's return to its pool, and what
 * interrupts it. Attacks begin in one of three ways: through the point's PlayerArrived, by calling
 * TryStartAttack, or by firing the gun directly when only the bullet matters. Hits are read from
 * the arena's BulletProbe, and the pool's parent and queue show whether bullets were taken out or
 * given back. Damage, knock-down and tint are driven through the enemy's health.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

[Collection(GameStateCollection.Name)]
public class ShootingEnemyTests
{
    [Fact]
    public void ShootsPooledBulletsAtThePlayerFromStartDelayAfterTheArrivalOnTheJitteredPeriod()
    {
        var arena = new KindsArena();
        var pool = arena.AddBulletPool(speed: 20f);
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(2f, 0f, 10f), point.Transform);
        enemy.startDelay = 1f;
        enemy.shootPeriod = 1f;
        arena.World.StepSeconds(1f);
        Assert.Same(point, enemy.ParentPoint);
        // The pool has no parent object until a bullet is first taken from it, so null here means
        // that no shot has been fired.
        Assert.Null(pool.parent);

        point.PlayerArrived();
        var arrived = arena.World.Runtime.Time.Now;
        // Stops 0.05 s short of the start delay of 1 s.
        arena.World.StepSeconds(0.95f);
        Assert.Null(pool.parent);
        arena.World.StepSeconds(15f);

        var hits = arena.Bullets.Times;
        // The first hit comes at 1.58 s at the latest and the widest gap is 1.94 s. The 15.95 s
        // since the arrival therefore leave room for eight hits, and seven keeps a margin.
        Assert.True(hits.Count >= 7, $"{hits.Count} bullets reached the player");
        // Distance from enemy to player less the 0.6 the barrel stands forward, at 20 units a
        // second: (10.2 - 0.6) / 20 is about 0.48 s. The first hit may then come between 1 s and
        // about 1.58 s.
        var travel = (Vector3.Distance(new Vector3(2f, 0f, 10f), Vector3.Zero) - 0.6f) / 20f;
        Assert.InRange(hits[0] - arrived, 1f, 1f + travel + 0.1f);
        // With a period of 1 the jitter puts the gaps between 1.3 and 1.9 s; the 0.04 allows for
        // frame steps and small differences in flight.
        for (var i = 1; i < hits.Count; i++)
            Assert.InRange(hits[i] - hits[i - 1], 1.3f - 0.04f, 1.9f + 0.04f);
        // Each bullet goes back to the pool ten seconds after launch and is fired again.
        Assert.True(pool.parent!.ChildCount < hits.Count, $"{pool.parent.ChildCount} bullets for {hits.Count} shots");
        arena.World.AssertNoExceptions();
    }

    [Fact]
    public void ABulletIsBackInItsPoolWithItsTrailHiddenTenSecondsAfterLaunch()
    {
        var arena = new KindsArena();
        var pool = arena.AddBulletPool();
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform);
        arena.World.Step();
        enemy.gun!.Fire();
        var bullet = pool.parent!.GetChild(0).GameObject.GetComponent<Bullet>()!;

        arena.World.StepSeconds(9.9f);
        Assert.True(bullet.GameObject.ActiveSelf);
        // From z = 9.4 at 20 units a second, 9.9 s carry the bullet to about z = -189, so -100
        // holds only if hitting the player did not stop it.
        Assert.True(bullet.Transform.Position.Z < -100f, "flies on through the player");
        Assert.Single(arena.Bullets.Times);

        // Brings the flight to 10.1 s, just past the ten seconds.
        arena.World.StepSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.False(bullet.trailRenderer!.Enabled);
        Assert.Contains(bullet.GameObject, pool.poolQueue);
    }

    [Fact]
    public void TheShippedBulletPrefabGlowsTrailsAndHitsThePlayer()
    {
        var arena = new KindsArena();
        // Loads the real prefab in place of the arena's hand-made template, so its own components
        // and settings are what is tested.
        var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory)!, arena.World.Runtime);
        library.RegisterAssembly(typeof(Bullet).Assembly);
        var template = library.GetPrefab("prefabs/Shots/Bullet");
        var pool = arena.AddPool(template);
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform);
        arena.World.Step();

        enemy.gun!.Fire();
        var bullet = pool.parent!.GetChild(0).GameObject.GetComponent<Bullet>()!;
        var from = bullet.Transform.Position;
        arena.World.StepSeconds(1f);

        Assert.Equal("Bullet", bullet.GameObject.Name);
        Assert.Single(arena.Bullets.Times);
        Assert.True(bullet.trailRenderer!.Emitting && bullet.trailRenderer.PointCount > 1);
        // The starting height was read right after firing; a second of gravity would have changed
        // it by metres.
        Assert.True(MathF.Abs(bullet.Transform.Position.Y - from.Y) < 1e-3f, "no gravity on a bullet");
        // The player's own hit report is logged at error level on purpose.
        Assert.DoesNotContain(arena.World.Errors, e => !e.StartsWith("TakeDamage ==========", StringComparison.Ordinal));
    }

    [Fact]
    public void DamageStopsTheShootingUntilTheEffectEnds()
    {
        var arena = new KindsArena();
        arena.AddBulletPool();
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform);
        arena.World.Step();
        enemy.TryStartAttack();
        arena.World.StepSeconds(1f);
        Assert.True(enemy.CanAttack);

        enemy.enemyHealth!.TakeDamage(1f);
        // Counted after the damage. The equality four seconds later also requires that no bullet
        // was still on its way to the player.
        var shots = arena.Bullets.Times.Count;
        arena.World.StepSeconds(4f);
        Assert.False(enemy.CanAttack);
        Assert.Equal(shots, arena.Bullets.Times.Count);

        // Effect 2 is the poisioning slot: the end of an effect reaches the enemy through its
        // health, although the damage itself came from TakeDamage.
        arena.ReactionsOf(enemy).Effects[2].Stop();
        arena.World.StepSeconds(1f);
        Assert.True(arena.Bullets.Times.Count > shots);
    }

    /// <summary>
    /// Red starts at 1 and falls in step with lost health towards 0.25, the value of green and
    /// blue: with 50 of 100 lost it is 1 - 0.75 * 0.5 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f }, 0.625f)]
    // The tint follows health, not the number of hits: damage over time arrives in many small shares.
    [InlineData(new[] { 10f, 10f, 10f, 10f, 10f }, 0.625f)]
    [InlineData(new[] { 100f }, 0.25f)]
    public void TheBodyGreysWithTheHealthItHasLeft(float[] damages, float red)
    {
        var arena = new KindsArena();
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform);
        var look = new Material("Shooter", new Color(1f, 0.25f, 0.25f));
        var renderer = arena.World.Create("Shell", enemy.Transform).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = look;
        enemy.renderers = [renderer];
        arena.World.Step();

        foreach (var damage in damages)
            enemy.enemyHealth!.TakeDamage(damage);

        Assert.Equal(red, renderer.Material!.Color.R, 3);
        // The shared material must keep its red, otherwise every renderer using it would grey
        // along with this enemy.
        Assert.Equal(1f, look.Color.R);
    }

    [Fact]
    public void AKnockedDownShooterStandsUpAndShootsAgainThreeRecoverTimesLater()
    {
        var arena = new KindsArena();
        arena.AddBulletPool();
        var point = arena.AddPoint();
        var enemy = arena.AddShooter(new Vector3(0f, 0f, 10f), point.Transform, recoverTime: 1f);
        arena.World.Step();
        enemy.TryStartAttack();
        arena.World.StepSeconds(0.5f);

        enemy.enemyHealth!.HitByBody(true, 6f);
        Assert.True(enemy.ragdoll!.IsRagdollActive);
        // Recover time is 1 s, so three of them end at 3 s: the enemy is checked at 2.9 s and
        // again at 3.1 s.
        arena.World.StepSeconds(2.9f);
        Assert.False(enemy.CanAttack);

        arena.World.StepSeconds(0.2f);
        Assert.True(enemy.CanAttack);
        // Being able to attack comes back first; the ragdoll state is checked two seconds later.
        arena.World.StepSeconds(2f);
        Assert.False(enemy.ragdoll.IsRagdollActive);
        Assert.True(enemy.GameObject.IsAlive);
        arena.World.AssertNoExceptions();
    }
}
