/*
 * Loads shipped enemy and gun prefabs, knocks an enemy down, throws its ragdoll away from its root
 * and pours a stream on the body. The root's own collider is off by then, so the stream can only
 * act through the ragdoll. Each run goes through the same stages: build the world, knock down,
 * record the lying state, pour for one second, then compare the health lost with what the gun's
 * own settings predict.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Guns;

/// <summary>The shipped enemies, knocked down and lying away from where they stood, under the shipped streams.</summary>
[Collection(GameStateCollection.Name)]
public class KnockedDownEnemyTests
{
    private const float PourSeconds = 1f;

    /// <summary>
    /// Crosses three enemies with five guns, giving 15 separate cases, so a failure names the exact
    /// pair.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var enemy in new[] { "StrikingEnemy", "ShootingEnemy", "FatEnemy" })
        {
            foreach (var gun in new[] { "FireGun", "IceGun", "PoisonGun", "StoneGun", "WaterGun" })
                data.Add(enemy, gun);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStreamReachesAnEnemyLyingOnTheGroundThroughItsBones(string enemyName, string gunName)
    {
        var w = new TestWorld(frameLength: 0.02f);
        // Set before any prefab is created, with a multiplier of 1 for the upgrade progressions.
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(1f);
        AnimatorHashes.CacheHashes();
        var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory)!, w.Runtime);
        library.RegisterAssembly(typeof(Gun).Assembly);
        w.Add<Observer>("Observer");
        w.Add<UsefulMethods>("UsefulMethods");
        w.Add<UpdateManager>("Updates");
        var ground = w.Create("Ground");
        ground.Layer = GameConstants.LayerGround;
        // The box is 1 unit thick and centred at -0.5, which puts its top surface at height 0,
        // where the enemy stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var player = w.Create("Player");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(0f, 0f, -20f);

        var enemy = w.Runtime.Instantiate(library.GetPrefab("prefabs/Enemies/" + enemyName));
        enemy.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Rotation.Euler(0f, 180f, 0f));
        w.StepSeconds(0.3f);
        var health = enemy.GetComponent<EnemyHealth>()!;
        var ragdoll = enemy.GetComponent<Ragdoll>()!;

        // A fast crate knocks the enemy over and sends its body sideways, clear of where it stood.
        health.HitByBody(hasBody: true, bodySpeed: 12f);
        // At 7 units a second sideways, 0.8 s carries the body about 5.6 units if little slows it,
        // enough for the 5 units demanded below.
        ragdoll.SetVelocities(new Vector3(7f, 3f, 0f));
        w.StepSeconds(0.8f);
        var hips = ragdoll.Spine!.Transform;
        // The expected state is an active ragdoll, a disabled root collider and an animator
        // without a parent, so the body no longer moves with the enemy's root.
        var lying = (ragdoll.IsRagdollActive, enemy.GetComponent<Collider>()!.Enabled, ragdoll.Animator!.Transform.Parent);
        var away = Vector3.Distance(hips.Position, enemy.Transform.Position);
        // Read after the knock-down, which itself costs 10 health, so that only the stream's
        // damage is measured.
        var before = health.CurrentHealth;

        var gunObject = w.Runtime.Instantiate(library.GetPrefab("prefabs/Guns/" + gunName));
        var gun = gunObject.GetComponent<Gun>()!;
        var aim = hips.Position;
        // The gun sits 2 above and 6 behind the hips and looks along the reverse of that offset,
        // straight at them. The aim is taken once and does not follow the body.
        gunObject.Transform.SetPositionAndRotation(aim + new Vector3(0f, 2f, -6f), Rotation.LookRotation(Vector3.Normalize(new Vector3(0f, -2f, 6f))));
        var collectedAtOnce = false;
        for (var t = 0f; t < PourSeconds; t += 0.02f)
        {
            gun.Fire();
            // Sampled every frame and latched, because a push stream throws its catch again and
            // the flag may be down by the end.
            collectedAtOnce |= health.IsCollected;
            w.Step();
        }
        gun.ResetGun();
        w.StepSeconds(0.1f);

        Assert.Equal((true, false, null), lying);
        Assert.True(away > 5f, $"the body lies only {away:0.00} from where {enemyName} stood");
        Assert.Equal(health.MaxHealth - 10f, before, 3);
        if (gun is Palmstorm.Game.Guns.Elemental.PushStreamGun)
        {
            // Grabbed and thrown on the first frame; the throw costs a quarter of full health half a second on.
            Assert.True(collectedAtOnce, $"{gunName} did not push the lying {enemyName}");
            Assert.Equal(before - health.MaxHealth * 0.25f, health.CurrentHealth, 3);
        }
        else
        {
            // A gun that is neither fire nor ice must carry a PoisonGun here, or the lookup fails
            // on null.
            var (damage, time) = gunObject.GetComponent<Palmstorm.Game.Guns.Elemental.FireGun>() is { } fire ? (fire.fullEffectDamage, fire.effectTime)
                : gunObject.GetComponent<Palmstorm.Game.Guns.Elemental.IceGun>() is { } ice ? (ice.fullEffectDamage, ice.effectTime)
                : (gunObject.GetComponent<Palmstorm.Game.Guns.Elemental.PoisonGun>()!.fullEffectDamage, gunObject.GetComponent<Palmstorm.Game.Guns.Elemental.PoisonGun>()!.effectTime);
            // Damage is spread evenly over the effect time: an effect of 30 over 3 s would predict
            // 10 for one second, and 8 to 12 would pass.
            var expected = damage / time * PourSeconds;
            Assert.InRange(before - health.CurrentHealth, expected * 0.8f, expected * 1.2f);
        }
        w.AssertNoExceptions();
    }
}
