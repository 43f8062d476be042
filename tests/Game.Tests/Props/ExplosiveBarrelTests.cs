/*
 * Checks what sets an explosive barrel off and what its blast does to enemies and other barrels,
 * using the real prefabs in a simulated arena. An explosion has two stages: isExploded is set and
 * nearby enemies are grabbed at once, then about a tenth of a second later the blast appears,
 * damage is dealt and the targets are thrown. The tests step the world to either side of that
 * delay. Yard sets up the arena, the static damage multiplier, the content and the explosion pool
 * that a test needs before it places a barrel.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Props;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;
using Palmstorm.Game.Tests.Enemies.Kinds;

namespace Palmstorm.Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public class ExplosiveBarrelTests
{
    private sealed class Yard
    {
        public Yard(float damageMultiplier = 1f)
        {
            Arena = new KindsArena();
            GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(damageMultiplier);
            // Parse hands back either options or an error text, so the error serves as the failure
            // message.
            var (options, error) = LaunchOptions.Parse(["--headless"]);
            Assert.True(options != null, error);
            Library = GameLauncher.OpenContent(options, World.Runtime);
            Arena.AddPool(Library.GetPrefab("prefabs/Effects/Explosion"));
        }

        public KindsArena Arena { get; }

        public TestWorld World => Arena.World;

        public ContentLibrary Library { get; }

        public ExplosiveBarrel Barrel(float x, float z) => Prop("prefabs/Props/ExplosiveBarrel", x, z).GetComponent<ExplosiveBarrel>()!;

        /// <summary>
        /// Places the prop at a height of 0.55, near the ground. A test that wants it elsewhere
        /// must move it before the next step.
        /// </summary>
        public GameObject Prop(string prefab, float x, float z)
        {
            var prop = World.Runtime.Instantiate(Library.GetPrefab(prefab));
            prop.Transform.Position = new Vector3(x, 0.55f, z);
            return prop;
        }

        /// <summary>An enemy with 300 points, a collider and a recording telekinesis reaction.</summary>
        public (EnemyHealth Health, BlastTarget Grab) Enemy(Vector3 at)
        {
            var root = World.Create("Enemy");
            root.Transform.Position = at;
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            var grab = root.AddComponent<BlastTarget>();
            var health = root.AddComponent<EnemyHealth>();
            health.maxHealth = 300f;
            health.recoverTime = 10f;
            health.firing = root.AddComponent<FakeDamageEffect>();
            health.lightning = root.AddComponent<FakeDamageEffect>();
            health.poisioning = root.AddComponent<FakeDamageEffect>();
            health.freezing = root.AddComponent<FakeDamageEffect>();
            health.inflating = root.AddComponent<FakeInflation>();
            // EnemyHealth passes the grab and the throw on to this reaction, which is how a blast
            // becomes visible to the test.
            health.telekinesing = grab;
            return (health, grab);
        }

        /// <summary>
        /// Gathers the explosions present at this moment. The result is empty until a barrel goes
        /// off, even though the pool is already set up.
        /// </summary>
        public List<Explosion> Blasts()
        {
            var list = new List<Explosion>();
            World.Runtime.FindObjectsOfType(list);
            return list;
        }
    }

    [Theory]
    [InlineData("fire")]
    [InlineData("ice")]
    [InlineData("poison")]
    [InlineData("lightning")]
    public void EveryElementSetsTheBarrelOffAndItsBlastFollowsATenthOfASecondLater(string power)
    {
        var yard = new Yard();
        var barrel = yard.Barrel(0f, 8f);
        yard.World.StepSeconds(0.5f);
        Assert.Empty(yard.Blasts());

        // Three of the interfaces have a method named Fire taking two numbers, so the cast decides
        // which element hits the barrel.
        switch (power)
        {
            case "fire": ((IFiringObject)barrel).Fire(60f, 1.5f); break;
            case "ice": ((IFreezingObject)barrel).Fire(20f, 3f); break;
            case "poison": ((IPoisoningObjects)barrel).Fire(25f, 4f); break;
            default: ((ILightningObject)barrel).Conduct(30f, 1f); break;
        }
        // The flag changes within the call, while the object stays active until the blast: still
        // there after 0.05 s, gone after 0.15 s.
        Assert.True(barrel.isExploded);
        yard.World.StepSeconds(0.05f);
        Assert.True(barrel.GameObject.ActiveSelf);
        yard.World.StepSeconds(0.1f);

        Assert.False(barrel.GameObject.ActiveSelf);
        var blast = Assert.Single(yard.Blasts());
        // The blast sits one unit above the height the barrel was placed at, 0.55 + 1, with some
        // tolerance for settling.
        Assert.True(Vector3.Distance(blast.Transform.Position, new Vector3(0f, 1.55f, 8f)) < 0.2f, $"blast at {blast.Transform.Position}");
        Assert.All(blast.particles, p => Assert.True(p.IsPlaying));
        yard.World.AssertNoExceptions();
    }

    /// <summary>
    /// The limit is exclusive: a knock of exactly 2 is harmless and 2.01 is enough.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    [InlineData(0.5f, false)]
    public void OnlyAKnockHarderThanTwoSetsItOff(float impulse, bool explodes)
    {
        var yard = new Yard();
        var barrel = yard.Barrel(0f, 8f);
        yard.World.Step();

        barrel.Knock(impulse);

        Assert.Equal(explodes, barrel.isExploded);
    }

    [Fact]
    public void ABarrelRestingOnTheGroundStaysAndACrateDroppedOnItSetsItOff()
    {
        var yard = new Yard();
        var barrel = yard.Barrel(0f, 8f);
        // Settling and resting produce contacts too, and these must stay below the knock limit.
        yard.World.StepSeconds(3f);
        Assert.False(barrel.isExploded);

        var crate = yard.Prop("prefabs/Props/Crate", 0f, 8f);
        // The crate was created inside the barrel. It is lifted before any step runs, so the knock
        // comes from the fall and not from the overlap.
        crate.Transform.Position = new Vector3(0f, 4f, 8f);
        yard.World.StepSeconds(1.5f);

        Assert.True(barrel.isExploded);
    }

    /// <summary>
    /// The near enemy stands at 1.5 times the original radius and the far one at 2.5 times. Only a
    /// doubled radius reaches the first and misses the second.
    /// </summary>
    [Fact]
    public void InflationSwellsItToTwiceItsSizeAndBlastThenItGoesOffWithTheSameDamage()
    {
        var yard = new Yard(damageMultiplier: 1.5f);
        var barrel = yard.Barrel(0f, 8f);
        var radius = barrel.explosionRadius;
        var (near, nearGrab) = yard.Enemy(new Vector3(0f, 0.55f, 8f + radius * 1.5f));
        var (far, farGrab) = yard.Enemy(new Vector3(0f, 0.55f, 8f + radius * 2.5f));
        yard.World.Step();
        var size = barrel.Transform.LocalScale;

        barrel.Inflate(0.02f, 0.5f);
        // A repeated hit must not double again: the radius ends at twice its starting value, not
        // four times.
        barrel.Inflate(0.02f, 0.5f);
        Assert.Equal(radius * 2f, barrel.explosionRadius);
        yard.World.StepSeconds(0.45f);
        Assert.False(barrel.isExploded);
        // Takes the time since inflation from 0.45 s to 0.53 s, on either side of the 0.5 s
        // duration passed to Inflate.
        yard.World.StepSeconds(0.08f);
        Assert.True(barrel.isExploded);
        Assert.True(Vector3.Distance(size * 2f, barrel.Transform.LocalScale) < 0.05f, $"scale {barrel.Transform.LocalScale}");
        Assert.NotNull(nearGrab.CollectedAt);
        Assert.Null(nearGrab.LaunchedAt);

        yard.World.StepSeconds(0.12f);
        Assert.InRange(nearGrab.LaunchedAt!.Value - nearGrab.CollectedAt!.Value, 0.09f, 0.12f);
        // Up and away from the barrel: the unit direction plus the world up, times the push speed.
        var expected = (Vector3.UnitZ + Vector3.UnitY) * barrel.enemyPushVelocity;
        // The sum of the two unit vectors is not normalised again, so for this enemy the throw is
        // about 1.41 times enemyPushVelocity.
        Assert.True(Vector3.Distance(expected, nearGrab.LaunchVelocity) < 0.2f, $"thrown with {nearGrab.LaunchVelocity}");
        // The damage is scaled by the player's multiplier of 1.5 but not by the swelling.
        Assert.Equal(300f - 1.5f * barrel.damageToEnemies, near.CurrentHealth, 3);
        Assert.Null(farGrab.CollectedAt);
        Assert.Equal(300f, far.CurrentHealth);
        yard.World.AssertNoExceptions();
    }

    /// <summary>
    /// The blast does not set off the barrel 2.2 units away directly. It throws it, and the landing
    /// knock does the rest. The barrel 15 units away shows that the reach is limited.
    /// </summary>
    [Fact]
    public void ABlastThrowsTheNeighbouringBarrelWhichGoesOffWhereItLands()
    {
        var yard = new Yard();
        var first = yard.Barrel(0f, 8f);
        var second = yard.Barrel(2.2f, 8f);
        var lonely = yard.Barrel(-15f, 8f);
        yard.World.StepSeconds(0.5f);

        first.TryExplode();
        yard.World.StepSeconds(0.2f);
        Assert.False(second.isExploded);
        Assert.True(second.GetComponent<Rigidbody>()!.Velocity.Y > 1f, "the neighbour flies");
        // Allows up to 240 steps for the flight and stops as soon as the barrel goes off, so the
        // exact landing time does not matter.
        for (var i = 0; i < 60 * 4 && !second.isExploded; i++)
            yard.World.Step();

        Assert.True(second.isExploded);
        Assert.False(lonely.isExploded);
        // Covers the delay before the second blast. The first one is still present, hence two.
        yard.World.StepSeconds(0.2f);
        Assert.Equal(2, yard.Blasts().Count);
        yard.World.AssertNoExceptions();
    }

    /// <summary>
    /// Both props carry a SimpleTelekinesingObject, so having that component is not enough to count
    /// as a loose target.
    /// </summary>
    [Fact]
    public void TheTelekinesisTapKnocksLooseCratesButNotBarrels()
    {
        var yard = new Yard();
        var barrel = yard.Barrel(0f, 8f).GetComponent<SimpleTelekinesingObject>()!;
        var crate = yard.Prop("prefabs/Props/Crate", 2f, 8f).GetComponent<SimpleTelekinesingObject>()!;

        Assert.Equal(TelekinesisShotTargets.Kind.None, TelekinesisShotTargets.KindOf(barrel));
        Assert.Equal(TelekinesisShotTargets.Kind.Loose, TelekinesisShotTargets.KindOf(crate));
    }
}
