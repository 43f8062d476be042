/*
 * Checks how ObjectPooler hands out, takes back, prewarms and randomly picks pooled objects.
 * Templates are made in the runtime's template scene, and a Pool points at one; spawning takes the
 * next instance from the pool's queue, or makes one under the pool's holder when the queue is
 * empty, and returning switches the instance off and queues it again. Groups add a weighted choice
 * between pools. The tests fill the pooler's lists while its object is inactive and then activate
 * it, and step the world where prewarming or delays need frames.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public class ObjectPoolerTests
{
    private static (TestWorld World, ObjectPooler Pooler, Pool Pool) Setup(bool autoReturn = false)
    {
        var w = new TestWorld();
        var template = w.Runtime.Scenes.TemplateScene.CreateObject("FireShot");
        // No poolTag is set, yet the tests spawn by "FireShot": the template's name serves as the
        // tag.
        var pool = new Pool { template = template, autoReturn = autoReturn, autoReturnDelay = 1f };
        var go = w.Create("Pooler");
        // Switched off until the pool is in the list, so that the pooler does not start up with an
        // empty one.
        go.SetActive(false);
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.pools.Add(pool);
        go.SetActive(true);
        return (w, pooler, pool);
    }

    /// <summary>What a pooled object's own start-up and contacts would do in the level.</summary>
    private sealed class LifeProbe : Component
    {
        /// <summary>
        /// Each copy counts for itself, so zeros show that the engine has not yet woken, enabled or
        /// touched that copy.
        /// </summary>
        public int Awakes;
        public int Enables;
        public int Touches;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;

        protected override void OnTriggerEnter(Collider other) => Touches++;
    }

    private static Pool PoolOf(TestWorld w, string name) =>
        new() { template = w.Runtime.Scenes.TemplateScene.CreateObject(name) };

    [Fact]
    public void TheFirstSpawnMakesAHolderAndAnInstanceNamedLikeTheTemplate()
    {
        var (_, pooler, _) = Setup();

        var shot = pooler.SpawnObject(GameConstants.PoolFireShot)!;
        pooler.ReturnObject(shot, GameConstants.PoolFireShot);
        var again = pooler.SpawnObject(GameConstants.PoolFireShot)!;

        Assert.Equal("FireShot", shot.Name);
        Assert.Equal("FireShotPool", shot.Transform.Parent!.GameObject.Name);
        // The tree is pooler, then the holder "FireShotPool", then the instance.
        Assert.Same(pooler.Transform, shot.Transform.Parent.Parent);
        Assert.Same(shot, again);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void APrewarmedPoolHandsOutItsReadyInstancesBeforeItMakesAnyMore()
    {
        var (w, pooler, pool) = Setup();
        // Set after the pooler was activated and still honoured, because the ready instances are
        // made during the steps that follow.
        pool.prewarm = 3;
        w.Step(2);
        // Copied now, since the spawns below empty the queue.
        var ready = pool.poolQueue.ToList();
        var idle = ready.All(r => !r.ActiveSelf);

        var taken = new List<GameObject>();
        for (var i = 0; i < 3; i++)
            taken.Add(pooler.SpawnObject("FireShot")!);
        var extra = pooler.SpawnObject("FireShot")!;

        Assert.Equal(3, ready.Count);
        Assert.True(idle);
        // The order matters too: the queue gives out the oldest entry first. The fourth spawn
        // finds it empty and makes a new instance, so the holder ends with 3 + 1 = 4 children.
        Assert.Equal(ready, taken);
        Assert.DoesNotContain(extra, ready);
        Assert.Equal(4, pool.parent!.ChildCount);
    }

    [Fact]
    public void APrewarmedInstanceIsNeverLiveUntilItIsSpawned()
    {
        var w = new TestWorld();
        // A burst: a body with a trigger, a probe of its own handlers and a particle system that plays on waking.
        var template = w.Runtime.Scenes.TemplateScene.CreateObject("Burst");
        // Without gravity a spawned burst stays at the origin, inside the bystander's box.
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>().IsTrigger = true;
        template.AddComponent<LifeProbe>();
        var sparks = w.Runtime.Scenes.TemplateScene.CreateObject("Sparks", template.Transform);
        var system = sparks.AddComponent<ParticleSystem>();
        system.MaxParticles = 40;
        system.RateOverTime = 100f;
        var trail = template.AddComponent<TrailRenderer>();
        trail.MaxPoints = 64;
        var pool = new Pool { template = template, prewarm = 3 };
        var go = w.Create("Pooler");
        go.SetActive(false);
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.pools.Add(pool);
        // A box of side 4 around the origin, where the copies would appear. A copy that went live
        // even briefly would touch it and raise its Touches count.
        var bystander = w.Create("Bystander");
        bystander.AddComponent<Rigidbody>().IsKinematic = true;
        bystander.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        go.SetActive(true);

        var overlaps = new List<Collider>();
        var seen = new List<Collider>();
        var everActive = false;
        // Looks after every frame, not just at the end, because a copy that was active for a
        // single frame would otherwise go unnoticed.
        for (var frame = 0; frame < 30; frame++)
        {
            w.Step();
            // The holder may not exist in the first frames, hence the null check. Once set, the
            // flag stays set.
            everActive |= pool.parent != null && Enumerable.Range(0, pool.parent.ChildCount).Any(i => pool.parent.GetChild(i).GameObject.ActiveInHierarchy);
            overlaps.Clear();
            w.Runtime.Physics.OverlapSphere(Vector3.Zero, 1f, overlaps);
            seen.AddRange(overlaps);
        }
        var idle = pool.poolQueue.ToList();
        var probes = idle.Select(i => i.GetComponent<LifeProbe>()!).ToList();
        // The argument true includes inactive objects; without it the idle copies' particle
        // systems would not be found.
        var particles = idle.Select(i => i.GetComponentInChildren<ParticleSystem>(true)!).ToList();

        Assert.Equal(3, idle.Count);
        Assert.Equal(3, pool.parent!.ChildCount);
        Assert.False(everActive);
        Assert.All(probes, p => Assert.Equal((0, 0, 0), (p.Awakes, p.Enables, p.Touches)));
        Assert.All(seen, c => Assert.Same(bystander, c.GameObject));
        Assert.All(particles, p => Assert.Equal(0, p.ParticleCount));
        // No helper object of this name may be left under the pooler once prewarming is done.
        Assert.Null(go.Transform.Find("PrewarmStaging"));

        // Spawned, it starts its life then, once, and plays as a fresh one would.
        var spawned = pooler.SpawnObject("Burst")!;
        // At 100 particles a second, 0.2 seconds allows about 20, below the cap of 40, and gives
        // physics time to report the one contact with the bystander.
        w.StepSeconds(0.2f);
        var probe = spawned.GetComponent<LifeProbe>()!;

        Assert.Same(idle[0], spawned);
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Enables, probe.Touches));
        Assert.True(spawned.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        Assert.Empty(w.Errors);
        w.AssertNoExceptions();
    }

    [Fact]
    public void APoolGrowsOnlyToTheMostInUseAtOnce()
    {
        var (_, pooler, pool) = Setup();
        var first = new List<GameObject>();
        for (var i = 0; i < 3; i++)
            first.Add(pooler.SpawnObject("FireShot")!);
        foreach (var shot in first)
            pooler.ReturnObject(shot, "FireShot");

        var second = new List<GameObject>();
        for (var i = 0; i < 3; i++)
            second.Add(pooler.SpawnObject("FireShot")!);

        Assert.Equal(3, first.Distinct().Count());
        // Objects come back in the order they were returned, so the second round repeats the first
        // without a new instance.
        Assert.Equal(first, second);
        Assert.Equal(3, pool.parent!.ChildCount);
        Assert.Empty(pool.poolQueue);
    }

    [Fact]
    public void AnObjectReturnedTwiceIsQueuedOnce()
    {
        var (_, pooler, pool) = Setup();
        var shot = pooler.SpawnObject("FireShot")!;

        pooler.ReturnObject(shot, "FireShot");
        // If the second return queued the shot again, the two spawns below would hand the same
        // object to two users.
        pooler.ReturnObject(shot, "FireShot");
        var queued = pool.poolQueue.Count;
        var a = pooler.SpawnObject("FireShot");
        var b = pooler.SpawnObject("FireShot");

        Assert.Equal(1, queued);
        Assert.Same(shot, a);
        Assert.NotSame(shot, b);
        Assert.True(shot.ActiveSelf);
    }

    [Fact]
    public void AutoReturnComesBackAfterOneSecondOfGameTimeAndWaitsWhilePaused()
    {
        var (w, pooler, pool) = Setup(autoReturn: true);
        var shot = pooler.SpawnObject("FireShot")!;
        // The delay is 1 second: at 0.95 the shot is still out, and 0.1 more makes 1.05, past the
        // delay.
        w.StepSeconds(0.95f);
        Assert.True(shot.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.False(shot.ActiveSelf);

        var again = pooler.SpawnObject("FireShot")!;
        // With a time scale of 0 the 3 seconds of steps add no game time, so the return waits. The
        // full delay is still to run afterwards, which is why 1.05 seconds follow.
        w.Runtime.Time.TimeScale = 0f;
        w.StepSeconds(3f);
        Assert.True(again.ActiveSelf);
        w.Runtime.Time.TimeScale = 1f;
        w.StepSeconds(1.05f);

        Assert.Same(shot, again);
        Assert.False(again.ActiveSelf);
        Assert.Equal([shot], pool.poolQueue);
    }

    [Fact]
    public void UnknownTagsAreLoggedAndNothingIsSpawned()
    {
        var (w, pooler, _) = Setup();

        var spawned = pooler.SpawnObject("Nope");
        pooler.ReturnObject(w.Create("Stray"), "Nope");
        var grouped = pooler.SpawnRandomObject("cubes");
        var weighted = pooler.SpawnWeightedRandomObject("cubes");

        Assert.Null(spawned);
        Assert.Null(grouped);
        Assert.Null(weighted);
        // One message for each of the four calls, in call order. Spawning and returning share the
        // pool text, and both random spawns share the group text.
        Assert.Equal(
            [
                "Threse is no pool with pooltag == Nope",
                "Threse is no pool with pooltag == Nope",
                "Threse is no poolgroup with grouptag == cubes",
                "Threse is no poolgroup with grouptag == cubes",
            ],
            w.Errors);
    }

    /// <summary>
    /// A member is picked when r is at most the sum of the weights up to and including its own. For
    /// [3, 1] the sums are 3 and 4, so r from 0 to 3 picks member 0 and only 4 picks member 1. As r
    /// starts at 0, the first member gets one value more than its weight, even with weight 0; a
    /// later member with weight 0 is never reached. An empty group gives -1.
    /// </summary>
    public static TheoryData<int[], int[]> WeightCases => new()
    {
        // weights; the member picked for r = 0, 1, ... totalWeight
        { [3, 1], [0, 0, 0, 0, 1] },
        { [0, 5], [0, 1, 1, 1, 1, 1] },
        { [2, 0, 2], [0, 0, 0, 2, 2] },
        { [], [-1] },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void TheWeightedPickGivesTheFirstMemberOneValueMore(int[] weights, int[] picks)
    {
        var group = new PoolGroup();
        foreach (var weight in weights)
            group.poolsInGroup.Add(new WeightedPool { weight = weight });
        // The group is built by hand here, without a pooler, so the total has to be worked out
        // before the loop uses it as its limit.
        group.ComputeTotalWeight();

        var got = new List<int>();
        for (var r = 0; r <= group.totalWeight; r++)
        {
            // Passed by reference, so the pick gets its own copy and cannot disturb the loop
            // counter.
            var left = r;
            got.Add(group.PickWeighted(ref left));
        }

        Assert.Equal(picks, got);
    }

    [Fact]
    public void WeightedSpawnsFollowTheWeightsAndAnEmptyGroupSaysSo()
    {
        var w = new TestWorld(seed: 7);
        var big = PoolOf(w, "Big");
        var small = PoolOf(w, "Small");
        var go = w.Create("Pooler");
        go.SetActive(false);
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.pools.AddRange([big, small]);
        pooler.poolGroups.Add(new PoolGroup
        {
            groupTag = "cubes",
            poolsInGroup = [new WeightedPool { weight = 3, pool = big }, new WeightedPool { weight = 1, pool = small }],
        });
        pooler.poolGroups.Add(new PoolGroup { groupTag = "empty" });
        go.SetActive(true);

        var bigCount = 0;
        const int draws = 5000;
        for (var i = 0; i < draws; i++)
        {
            var spawned = pooler.SpawnWeightedRandomObject("cubes")!;
            if (spawned.Name == "Big")
                bigCount++;
            // Returning each object before the next draw lets the same instances serve all the
            // draws. The instance carries its template's name, which is also the pool's tag.
            pooler.ReturnObject(spawned, spawned.Name);
        }
        var none = pooler.SpawnWeightedRandomObject("empty");

        Assert.Equal(4, pooler.poolGroupsDictionary["cubes"].totalWeight);
        // With weights 3 and 1 the draw has five values, 0 to 4, and four of them pick Big: a
        // share of 0.8, not 0.75. The range is narrow enough to tell the two apart, and the fixed
        // seed keeps the count repeatable.
        Assert.InRange(bigCount / (double)draws, 0.77, 0.83);
        // The empty group has a total of 0 and no member to pick, so the spawn gives null and logs
        // one error instead of throwing.
        Assert.Null(none);
        Assert.Equal(["Return null with 0 weight. Maybe weight are not assigned."], w.Errors);
    }

    [Fact]
    public void AGroupMemberMissingFromThePoolsIsAddedByTheRepair()
    {
        var w = new TestWorld();
        var stray = PoolOf(w, "Stray");
        var go = w.Create("Pooler");
        go.SetActive(false);
        var pooler = go.AddComponent<ObjectPooler>();
        // This pool is reachable only through the group and is not in the pooler's own list, so
        // its tag is given by hand.
        stray.poolTag = "Stray";
        pooler.poolGroups.Add(new PoolGroup { groupTag = "cubes", poolsInGroup = [new WeightedPool { weight = 1, pool = stray }] });
        go.SetActive(true);

        // Called before the spawn, so that the stray pool is already among the pools when the
        // group picks it.
        pooler.TryResolveUnassignedPools();
        var spawned = pooler.SpawnRandomObject("cubes");

        Assert.Contains(stray, pooler.pools);
        Assert.NotNull(spawned);
        Assert.Contains(w.Messages, m => m.Message == "There is Stray pool in cubes pool group, but not in Pools! Added automatically.");
    }
}
