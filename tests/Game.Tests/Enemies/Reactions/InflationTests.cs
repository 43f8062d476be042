/*
 * Checks how enemies and props swell under pumping, burst past their maximum size and drift off in
 * confetti. Each test builds an EnemyWorld, calls Inflate with a growth per step and a duration in
 * seconds, and steps frames of 0.02 s. Expected sizes therefore follow from counting steps, while
 * bursting shows in AlreadyInflated, the loosened bodies and the number of active confetti
 * objects.
 */
using System.Numerics;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Reactions;

[Collection(GameStateCollection.Name)]
public class InflationTests
{
    /// <summary>
    /// A duration of 0.5 s spans 25 frames, and growth takes 26 steps of 0.01, so the scale ends at
    /// 1.26. A maximum of 1.25 is passed only at the very end, while 2 is never reached.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.25f, true)]
    public void OneShortPumpGrowsTwentySixStepsAndBurstsOnlyPastTheBurstingSize(float maxSize, bool bursts)
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(Vector3.Zero, maxSize);
        var inflating = enemy.GetComponent<EnemyInflating>()!;
        var bursts0 = 0;
        var delays = new List<float>();
        inflating.OnInflated += d => { bursts0++; delays.Add(d); };

        inflating.Inflate(0.01f, 0.5f);
        w.World.Step(60);

        Assert.Equal(1.26f, enemy.Transform.LocalScale.X, 3);
        Assert.False(inflating.IsGrowing);
        Assert.Equal(bursts, inflating.AlreadyInflated);
        Assert.Equal(bursts ? 1 : 0, bursts0);
        if (bursts)
            Assert.Equal([0.5f], delays);
    }

    [Fact]
    public void ABurstEnemyIgnoresFurtherPumpingButKeepsGrowingUntilItsTimerEnds()
    {
        var w = new EnemyWorld();
        // Ten steps of 0.01 bring the scale to about 1.10, already past 1.05, while the first pump
        // still has most of its 0.5 s left.
        var enemy = w.AddEnemy(Vector3.Zero, maxSize: 1.05f);
        var inflating = enemy.GetComponent<EnemyInflating>()!;

        inflating.Inflate(0.01f, 0.5f);
        w.World.Step(10);
        var burstSize = enemy.Transform.LocalScale.X;
        Assert.True(inflating.AlreadyInflated);
        inflating.Inflate(0.05f, 5f);
        w.World.Step(60);

        // The last accepted call's timer ends the growth: 26 steps of 0.01 in all, the later pump changes nothing.
        Assert.True(enemy.Transform.LocalScale.X > burstSize);
        Assert.Equal(1.26f, enemy.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheFatValueFollowsTheSizeAndWidensTheBody()
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(Vector3.Zero, maxSize: 2f);
        var torso = enemy.Parts.First(p => p.GameObject.Name == "Torso").Transform;
        // The torso's local scale leaves out the growth of the root, so a wider value can only
        // come from the fat pose.
        var slimWidth = torso.LocalScale.X;

        enemy.GetComponent<EnemyInflating>()!.Inflate(0.04f, 0.48f);
        w.World.Step(40);

        var size = enemy.Transform.LocalScale.X;
        // The expected value uses the size actually reached, divided by the maximum of 2, so it
        // does not depend on the step count: a size of 1.5 would give 0.75.
        Assert.Equal(size / 2f, enemy.Animator!.GetFloat(AnimatorHashes.FatValue), 4);
        Assert.True(torso.LocalScale.X > slimWidth * 1.2f, $"torso {torso.LocalScale.X} vs slim {slimWidth}");
    }

    [Fact]
    public void ABurstEnemyLetsGoOfItsBodyFloatsUpWeightlessAndPopsIntoConfettiAfterTheDelay()
    {
        var w = new EnemyWorld();
        // One growth step of 0.02 already exceeds 1.01, so the enemy bursts almost at once and the
        // times below can be counted from the start.
        var enemy = w.AddEnemy(Vector3.Zero, maxSize: 1.01f, confettiDelay: 0.5f);
        var inflating = enemy.GetComponent<EnemyInflating>()!;
        var body = enemy.GetComponent<Rigidbody>()!;
        var startHeight = enemy.Transform.Position.Y;

        inflating.Inflate(0.02f, 0.1f);
        w.World.Step(10);

        Assert.False(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.False(enemy.GetComponent<Collider>()!.Enabled);
        Assert.All(enemy.Ragdoll!.RagdollBodies, b => Assert.False(b.IsKinematic || b.UseGravity));
        // Ten frames are 0.2 s, short of the 0.5 s delay; the 25 frames that follow bring the
        // total to 0.7 s, past it.
        Assert.Equal(0, w.ActiveConfetti());

        w.World.Step(25);
        Assert.Equal(1, w.ActiveConfetti());
        // Accelerating at 5 units/s² for about 0.7 s: rising, still slow.
        Assert.InRange(body.Velocity.Y, 2.5f, 4.5f);
        Assert.True(enemy.Transform.Position.Y > startHeight + 0.5f);
        Assert.True(enemy.Animator!.Transform.Position.Y > startHeight + 0.5f, "the body floats with the root");
    }

    [Fact]
    public void AnInactiveEnemyIsNotPumped()
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(Vector3.Zero);
        enemy.GameObject.SetActive(false);

        enemy.GetComponent<EnemyInflating>()!.Inflate(0.1f, 1f);
        // Waking the enemy and stepping on shows that the refused pump was dropped and not saved
        // for later.
        enemy.GameObject.SetActive(true);
        w.World.Step(20);

        Assert.Equal(1f, enemy.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void APropSwellsBurstsAndDriftsAwayToo()
    {
        var w = new EnemyWorld();
        var prop = w.World.Create("Crate");
        prop.SetActive(false);
        var body = prop.AddComponent<Rigidbody>();
        var box = prop.AddComponent<BoxCollider>();
        var inflating = prop.AddComponent<SimpleInflatingObject>();
        inflating.maxSize = 1.1f;
        // A prop has no figure to supply its parts, so the body and collider are assigned by hand
        // before activation.
        inflating.rigidbody = body;
        inflating.collider = box;
        prop.Transform.Position = new Vector3(3f, 0.5f, 0f);
        prop.SetActive(true);
        w.World.Step();

        inflating.Inflate(0.02f, 0.5f);
        w.World.Step(60);

        // The same 26 steps as for an enemy, now of 0.02 each: 1 + 0.52 = 1.52. Growth goes on
        // after the burst at 1.1.
        Assert.Equal(1.52f, prop.Transform.LocalScale.X, 3);
        Assert.True(inflating.AlreadyInflated);
        Assert.False(box.Enabled);
        Assert.False(body.UseGravity);
        Assert.True(body.Velocity.Y > 0f);
        Assert.Equal(1, w.ActiveConfetti());
    }

    [Fact]
    public void TheFatVariantIsFatHalfASecondAfterItStarts()
    {
        var w = new EnemyWorld();
        var enemy = w.AddEnemy(Vector3.Zero);
        var fat = enemy.GameObject.AddComponent<GetFat>();
        fat.animator = enemy.Animator;

        // Twenty frames reach 0.4 s and ten more 0.6 s, one on each side of the half second. The
        // enemy is not pumped, so its inflation does not touch the value.
        w.World.Step(20);
        Assert.Equal(0f, enemy.Animator!.GetFloat(AnimatorHashes.FatValue));
        w.World.Step(10);
        Assert.Equal(1f, enemy.Animator.GetFloat(AnimatorHashes.FatValue));
    }
}
