/*
 * Checks that a shield takes away the reaction to the gun it ignores and shows the matching
 * material, shortly after start. ShieldedEnemy carries the real firing and freezing reactions, a
 * fake telekinesis and a mesh, with one shield entry for each of the three. The tests step past
 * the shield's delay, then look at which reactions are left or try to set the enemy on fire.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

[Collection(GameStateCollection.Name)]
public class ShieldTests
{
    private static readonly Material Plain = new("Plain");

    private sealed class ShieldedEnemy
    {
        public ShieldedEnemy(GunType ignoredGun)
        {
            World.Add<Observer>("Observer");
            Body = World.Create("Enemy");
            Firing = Body.AddComponent<EnemyFiring>();
            Freezing = Body.AddComponent<EnemyFreezing>();
            Telekinesis = Body.AddComponent<FakeTelekinesis>();
            // The mesh is a child object starting with Plain, so a changed material name shows
            // that the shield acted on this renderer.
            Renderer = World.Create("ShieldMesh", Body.Transform).AddComponent<MeshRenderer>();
            Renderer.SharedMaterial = Plain;
            Shield = Body.AddComponent<Shield>();
            Shield.ignoredGun = ignoredGun;
            Shield.renderer = Renderer;
            Shield.ignoreComponents =
            [
                new IgnoreComponents { ifIgnoredGun = GunType.FireGun, destroyComponent = Firing, ignoreMaterial = new Material("FireShield") },
                new IgnoreComponents { ifIgnoredGun = GunType.TelekinesisGun, destroyComponent = Telekinesis, ignoreMaterial = new Material("GrabShield") },
                new IgnoreComponents { ifIgnoredGun = GunType.IceGun, destroyComponent = Freezing, ignoreMaterial = new Material("IceShield") },
            ];
        }

        /// <summary>
        /// Frames of 0.02 s let the tests count steps around the tenth of a second: 4 steps make
        /// 0.08 s and 7 make 0.14 s.
        /// </summary>
        public TestWorld World { get; } = new(frameLength: 0.02f);

        public GameObject Body { get; }

        public EnemyFiring Firing { get; }

        public EnemyFreezing Freezing { get; }

        public FakeTelekinesis Telekinesis { get; }

        public MeshRenderer Renderer { get; }

        public Shield Shield { get; }

        /// <summary>
        /// Lists what can still be found on the body, in a fixed order with a space after "fire"
        /// and "ice": with fire gone it reads "ice grab". It must look the components up each time,
        /// because the properties above keep their references after a removal.
        /// </summary>
        public string Remaining =>
            (Body.GetComponent<IFiringObject>() != null ? "fire " : "") +
            (Body.GetComponent<IFreezingObject>() != null ? "ice " : "") +
            (Body.GetComponent<FakeTelekinesis>() != null ? "grab" : "");
    }

    [Theory]
    [InlineData(GunType.FireGun, "ice grab", "FireShield")]
    [InlineData(GunType.IceGun, "fire grab", "IceShield")]
    // The telekinesis reaction asks the shield itself, so nothing is removed or shown.
    [InlineData(GunType.TelekinesisGun, "fire ice grab", "Plain")]
    [InlineData(GunType.WaterGun, "fire ice grab", "Plain")]
    public void TheShieldRemovesTheBlockedPowersReactionAndShowsItATenthOfASecondAfterStart(GunType ignored, string remaining, string material)
    {
        var e = new ShieldedEnemy(ignored);

        e.World.Step(4);
        // At 0.08 s nothing may be gone yet.
        Assert.Equal("fire ice grab", e.Remaining);
        e.World.Step(3);

        Assert.Equal(remaining, e.Remaining);
        Assert.Equal(material, e.Renderer.SharedMaterial!.Name);
        Assert.Equal(ignored, e.Shield.GetIgnoredGun());
        // The message is compared as exact text, leading spaces included, and for the first entry
        // in the list, FireGun, whichever gun is ignored.
        Assert.Contains("  ignoredGun === " + ignored + " , ignoreComponents[i].ifIgnoredGun == FireGun", e.World.Errors);
    }

    [Fact]
    public void FireFindsNothingToBurnOnAFireShieldedEnemy()
    {
        var e = new ShieldedEnemy(GunType.FireGun);
        var burnt = 0f;
        e.Firing.OnDamagedByEffect += d => burnt += d;
        // Runs past the tenth of a second, so the shield has already removed the firing reaction
        // when the shot arrives.
        e.World.StepSeconds(0.2f);

        // As a fire shot does: look for the burning reaction on what it hit.
        e.Body.GetComponent<IFiringObject>()?.Fire(30f, 1f);
        e.World.StepSeconds(1.5f);

        // The lookup gives null, so Fire is not called and the handler on the removed reaction
        // adds nothing.
        Assert.Equal(0f, burnt);
    }
}
