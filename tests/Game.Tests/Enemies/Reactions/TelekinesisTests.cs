/*
 * Checks grabbing, holding and throwing by telekinesis, for ragdolled enemies and for simple
 * props. Collect hangs the target on a holder and moves it to a place in the holder's space;
 * Launch detaches it and sets its velocity. IsCollected stays set after a throw: an enemy clears
 * it through Recover, a prop by itself after a delay. Shields and collision groups add conditions
 * to this sequence, and events are counted to show which calls took effect.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Reactions;

[Collection(GameStateCollection.Name)]
public class TelekinesisTests
{
    [Fact]
    public void AGrabHoldsTheBodyAtThePlaceAndASecondGrabIsIgnored()
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(new Vector3(0f, 0f, 6f));
        var telekinesing = enemy.GetComponent<EnemyTelekinesing>()!;
        var hands = w.World.Create("Hands").Transform;
        hands.Position = new Vector3(0f, 2f, 0f);
        var other = w.World.Create("Other").Transform;
        var grabs = 0;
        telekinesing.OnCollected += () => grabs++;

        telekinesing.Collect(hands, new Vector3(0f, 0f, 3f));
        // The second grab names another holder and another place, so accepting it would show in
        // the parent, the position and the count.
        telekinesing.Collect(other, Vector3.Zero);
        w.World.Step(8);
        // After 0.16 s the body must still be on its way; this tells a gradual pull from an
        // instant jump to the place.
        var halfWay = telekinesing.Center.Transform.LocalPosition;
        w.World.Step(10);

        Assert.True(telekinesing.IsCollected);
        Assert.Equal(1, grabs);
        Assert.Same(enemy.Animator!.GameObject, telekinesing.Center);
        Assert.Same(hands, telekinesing.Center.Transform.Parent);
        Assert.NotEqual(new Vector3(0f, 0f, 3f), halfWay);
        // The place is local to the hands: (0, 2, 0) plus (0, 0, 3) gives (0, 2, 3), since the
        // hands are not turned.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 3f), telekinesing.Center.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AThrowDetachesTheBodyAndGivesEveryRagdollBodyHalfTheVelocity()
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(new Vector3(0f, 0f, 6f));
        var telekinesing = enemy.GetComponent<EnemyTelekinesing>()!;
        var hands = w.World.Create("Hands").Transform;
        var launches = 0;
        telekinesing.OnLaunch += () => launches++;
        telekinesing.Collect(hands, Vector3.UnitZ * 3f);
        // Collect alone leaves the ragdoll to its caller, so the test enables it here before the
        // throw.
        enemy.Ragdoll!.EnableRagdoll();
        w.World.Step(20);

        telekinesing.Launch(new Vector3(0f, 4f, 20f));

        Assert.Equal(1, launches);
        Assert.Null(telekinesing.Center.Transform.Parent);
        Assert.False(enemy.Ragdoll.Spine!.IsKinematic);
        // An enemy takes half the launch velocity: (0, 4, 20) becomes (0, 2, 10). It is read
        // before the next step, while gravity has not yet changed it.
        Assert.All(enemy.Ragdoll.RagdollBodies, b => Assert.Equal(new Vector3(0f, 2f, 10f), b.Velocity));
        Assert.True(telekinesing.IsCollected, "the enemy's health clears the flag after its recovery");
        telekinesing.Recover();
        Assert.False(telekinesing.IsCollected);
    }

    [Fact]
    public void BodiesGatheredAtOnePlacePassThroughEachOtherUntilThrownAndEachRagdollKeepsItsOwnGroup()
    {
        var w = new EnemyWorld();
        var first = w.AddEnemy(new Vector3(-1f, 0f, 6f));
        var second = w.AddEnemy(new Vector3(1f, 0f, 6f));
        // Returns the one group shared by all bodies of a ragdoll. The check for an empty list
        // comes first because Assert.All passes on no elements and the index would then throw.
        static int Group(EnemyFigure e)
        {
            var bodies = e.Ragdoll!.RagdollBodies;
            Assert.NotEmpty(bodies);
            Assert.All(bodies, b => Assert.Equal(bodies[0].CollisionGroup, b.CollisionGroup));
            return bodies[0].CollisionGroup;
        }
        // Each ragdoll starts in a non-zero group of its own. The value is kept because a throw
        // must restore exactly this one.
        var own = Group(first);
        Assert.NotEqual(0, own);
        Assert.NotEqual(own, Group(second));
        var hole = w.World.Create("Hole").Transform;
        first.GetComponent<EnemyTelekinesing>()!.Collect(hole, Vector3.Zero);
        second.GetComponent<EnemyTelekinesing>()!.Collect(hole, Vector3.Zero);
        // Held bodies of both enemies now share one group, so they do not push each other apart
        // while pulled to the same point.
        Assert.Equal(GameConstants.CollisionGroupHeld, Group(first));
        Assert.Equal(GameConstants.CollisionGroupHeld, Group(second));

        first.GetComponent<EnemyTelekinesing>()!.Launch(Vector3.UnitZ * 10f);

        Assert.Equal(own, Group(first));
        // Throwing one enemy must leave the other in the held group, as it still hangs at the
        // hole.
        Assert.Equal(GameConstants.CollisionGroupHeld, Group(second));
    }

    /// <summary>
    /// A grab fails only if the shield's gun and the selected gun are both telekinesis. The second
    /// row changes the selection, the third the shield, and either change lets the grab through.
    /// </summary>
    [Theory]
    [InlineData((int)GunType.TelekinesisGun, GunType.TelekinesisGun, false)]
    [InlineData((int)GunType.StoneGun, GunType.TelekinesisGun, true)]
    [InlineData((int)GunType.TelekinesisGun, GunType.FireGun, true)]
    public void AShieldAgainstTelekinesisBlocksOnlyWhileTelekinesisIsSelected(int selected, GunType shieldIgnores, bool grabbed)
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(new Vector3(0f, 0f, 6f), shielded: true);
        enemy.GetComponentInChildren<Shield>()!.ignoredGun = shieldIgnores;
        // The shield check depends on this saved preference, so it must be written before Collect.
        w.World.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, selected);
        var telekinesing = enemy.GetComponent<EnemyTelekinesing>()!;
        var launches = 0;
        telekinesing.OnLaunch += () => launches++;

        telekinesing.Collect(w.World.Create("Hands").Transform, Vector3.UnitZ);
        // Launching after a blocked grab must do nothing, which is why the launch count follows
        // the same expectation as the grab.
        telekinesing.Launch(Vector3.UnitZ * 10f);

        Assert.Equal(grabbed, telekinesing.IsCollected);
        Assert.Equal(grabbed ? 1 : 0, launches);
    }

    [Fact]
    public void AThrownPropFliesAtFullSpeedAndCanBeGrabbedAgainASecondLater()
    {
        var w = new EnemyWorld();
        var crate = w.World.Create("Crate");
        crate.SetActive(false);
        crate.Transform.Position = new Vector3(2f, 0.5f, 5f);
        var body = crate.AddComponent<Rigidbody>();
        var box = crate.AddComponent<BoxCollider>();
        var prop = crate.AddComponent<SimpleTelekinesingObject>();
        prop.rigidbody = body;
        prop.collider = box;
        crate.SetActive(true);
        var hands = w.World.Create("Hands").Transform;
        hands.Position = new Vector3(0f, 2f, 0f);

        prop.Collect(hands, Vector3.UnitZ * 2f);
        w.World.Step(20);
        Assert.True(body.IsKinematic);
        Assert.False(box.Enabled);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 2f), crate.Transform.Position) < 1e-3f);

        prop.Launch(new Vector3(0f, 0f, 15f));
        Assert.Null(crate.Transform.Parent);
        Assert.False(body.IsKinematic);
        Assert.True(box.Enabled);
        // Unlike an enemy, a prop takes the launch velocity unchanged.
        Assert.Equal(new Vector3(0f, 0f, 15f), body.Velocity);
        // Forty-five frames are 0.9 s, when the prop still counts as collected; ten more make 1.1
        // s, and the flag has cleared without a call to Recover.
        w.World.Step(45);
        Assert.True(prop.IsCollected);
        w.World.Step(10);
        Assert.False(prop.IsCollected);
    }
}
