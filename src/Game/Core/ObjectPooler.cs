using System.Collections;
using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Game.Core;

/// <summary>
/// The scene's pools by tag: spawning reuses an idle instance or makes one more; returning deactivates and
/// queues an object once, however often it is returned.
/// </summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    public List<Pool> pools = [];

    public List<PoolGroup> poolGroups = [];

    [ContentIgnore] public Dictionary<string, Pool> poolsDictionary = [];

    [ContentIgnore] public Dictionary<string, PoolGroup> poolGroupsDictionary = [];

    [ContentIgnore] public Dictionary<string, List<string>> groupTagToHisPoolTagsDictionary = [];

    private readonly List<ParticleSystem> prewarmParticles = [];
    private readonly List<TrailRenderer> prewarmTrails = [];

    protected override void Awake()
    {
        poolsDictionary = new Dictionary<string, Pool>(pools.Count);
        for (var i = 0; i < pools.Count; i++)
            Register(pools[i]);

        poolGroupsDictionary = new Dictionary<string, PoolGroup>(poolGroups.Count);
        groupTagToHisPoolTagsDictionary = new Dictionary<string, List<string>>(poolGroups.Count);
        for (var i = 0; i < poolGroups.Count; i++)
        {
            var group = poolGroups[i];
            group.ComputeTotalWeight();
            poolGroupsDictionary[group.groupTag] = group;
            var tags = new List<string>(group.poolsInGroup.Count);
            for (var m = 0; m < group.poolsInGroup.Count; m++)
                tags.Add(group.poolsInGroup[m].pool?.poolTag ?? string.Empty);
            groupTagToHisPoolTagsDictionary[group.groupTag] = tags;
        }
    }

    // Made once, at the start, and idle from the outset: a prewarmed copy is never woken, enabled or put in the
    // physics world before it is spawned, so a burst that plays on waking, or a shot that bursts on touching
    // something, does nothing in the level. Its effect buffers are sized now, so a first spawn in a fight takes none.
    protected override void Start()
    {
        Transform? staging = null;
        for (var i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (pool.template == null)
                continue;
            for (var k = 0; k < pool.prewarm; k++)
            {
                staging ??= Staging();
                pool.poolQueue.Enqueue(CreateIdle(pool, staging));
            }
        }
        if (staging != null)
            Runtime.Destroy(staging.GameObject);
        // Returns for the shots and bursts of a busy fight, made with the pools.
        Runtime.Routines.PrepareCalls<DelayedReturn>(ReturnsRoom);
    }

    private const int ReturnsRoom = 128;

    // What a delayed return needs, passed to a pooled call: no closure, no wait object per delay.
    private readonly record struct DelayedReturn(ObjectPooler Pooler, GameObject Obj, string PoolTag);

    private static readonly Action<DelayedReturn> ReturnNow = static r => r.Pooler.ReturnObject(r.Obj, r.PoolTag);

    public GameObject? SpawnObject(string poolTag)
    {
        if (!poolsDictionary.TryGetValue(poolTag, out var pool))
        {
            Log.Error("Threse is no pool with pooltag == " + poolTag);
            return null;
        }
        var instance = TakeIdle(pool);
        if (instance == null)
        {
            if (pool.template == null)
            {
                Log.Error($"Pool '{poolTag}' has no template");
                return null;
            }
            instance = Create(pool);
        }
        else
        {
            instance.SetActive(true);
        }
        if (pool.autoReturn)
            Runtime.Routines.CallAfter(this, pool.autoReturnDelay, ReturnNow, new DelayedReturn(this, instance, poolTag));
        return instance;
    }

    public GameObject? SpawnObject(string poolTag, Vector3 position)
    {
        var instance = SpawnObject(poolTag);
        if (instance != null)
            instance.Transform.Position = position;
        return instance;
    }

    public GameObject? SpawnObject(string poolTag, Vector3 position, Quaternion rotation)
    {
        var instance = SpawnObject(poolTag);
        instance?.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    /// <summary>An instance from a member pool chosen uniformly.</summary>
    public GameObject? SpawnRandomObject(string groupTag)
    {
        if (!groupTagToHisPoolTagsDictionary.TryGetValue(groupTag, out var tags))
        {
            Log.Error("Threse is no poolgroup with grouptag == " + groupTag);
            return null;
        }
        if (tags.Count == 0)
        {
            // An empty group has nothing to draw from; the draw below would index past the end.
            Log.Error($"Pool group '{groupTag}' has no members");
            return null;
        }
        return SpawnObject(tags[Runtime.Random.Range(0, tags.Count)]);
    }

    public GameObject? SpawnRandomObject(string groupTag, Vector3 position)
    {
        var instance = SpawnRandomObject(groupTag);
        if (instance != null)
            instance.Transform.Position = position;
        return instance;
    }

    public GameObject? SpawnRandomObject(string groupTag, Vector3 position, Quaternion rotation)
    {
        var instance = SpawnRandomObject(groupTag);
        instance?.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    /// <summary>An instance from a member pool chosen by weight; null for an empty group.</summary>
    public GameObject? SpawnWeightedRandomObject(string groupTag)
    {
        if (!poolGroupsDictionary.TryGetValue(groupTag, out var group))
        {
            Log.Error("Threse is no poolgroup with grouptag == " + groupTag);
            return null;
        }
        var r = Runtime.Random.Range(0, group.totalWeight + 1);
        var index = group.PickWeighted(ref r);
        if (index < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Return null with {0} weight. Maybe weight are not assigned.", r));
            return null;
        }
        return SpawnObject(groupTagToHisPoolTagsDictionary[groupTag][index]);
    }

    public GameObject? SpawnWeightedRandomObject(string groupTag, Vector3 position)
    {
        var instance = SpawnWeightedRandomObject(groupTag);
        if (instance != null)
            instance.Transform.Position = position;
        return instance;
    }

    public GameObject? SpawnWeightedRandomObject(string groupTag, Vector3 position, Quaternion rotation)
    {
        var instance = SpawnWeightedRandomObject(groupTag);
        instance?.Transform.SetPositionAndRotation(position, rotation);
        return instance;
    }

    /// <summary>Deactivates the object and queues it; an object already queued is left as it is.</summary>
    public void ReturnObject(GameObject? obj, string poolTag)
    {
        if (!poolsDictionary.TryGetValue(poolTag, out var pool))
        {
            Log.Error("Threse is no pool with pooltag == " + poolTag);
            return;
        }
        if (obj == null || !obj.IsAlive || pool.poolQueue.Contains(obj))
            return;
        obj.SetActive(false);
        pool.poolQueue.Enqueue(obj);
    }

    /// <summary>Returns the object after <paramref name="delay"/> seconds of game time.</summary>
    public void DelayedReturnObject(GameObject obj, string poolTag, float delay) =>
        Runtime.Routines.CallAfter(this, delay, ReturnNow, new DelayedReturn(this, obj, poolTag));

    /// <summary>Adds a pool after start-up (a prefab that brings its own template); false when its tag is taken.</summary>
    public bool AddPool(Pool pool)
    {
        if (poolsDictionary.ContainsKey(TagOf(pool)))
            return false;
        pools.Add(pool);
        Register(pool);
        return true;
    }

    /// <summary>Adds (and registers) every pool that a group names but <see cref="pools"/> lacks.</summary>
    public void TryResolveUnassignedPools()
    {
        for (var g = 0; g < poolGroups.Count; g++)
        {
            var group = poolGroups[g];
            for (var m = 0; m < group.poolsInGroup.Count; m++)
            {
                var pool = group.poolsInGroup[m].pool;
                if (pool == null || pools.Contains(pool))
                    continue;
                Log.Warning("There is " + pool.poolTag + " pool in " + group.groupTag + " pool group, but not in Pools! Added automatically.");
                pools.Add(pool);
                // Registered too, so a repair after start-up works at once.
                if (!poolsDictionary.ContainsKey(TagOf(pool)))
                    Register(pool);
            }
        }
    }

    private void Register(Pool pool)
    {
        pool.poolQueue = new Queue<GameObject>();
        // A pool asset outlives a scene; the holder of an earlier scene is gone.
        pool.parent = null;
        pool.poolTag = TagOf(pool);
        if (!poolsDictionary.TryAdd(pool.poolTag, pool))
            Log.Error($"Two pools share the tag '{pool.poolTag}'; the first is kept");
    }

    private GameObject Create(Pool pool)
    {
        var instance = Runtime.Instantiate(pool.template!, Holder(pool));
        instance.Name = pool.template!.Name;
        return instance;
    }

    // Made under an inactive object, switched off and only then moved to its holder: no handler of it has run.
    private GameObject CreateIdle(Pool pool, Transform staging)
    {
        var instance = Runtime.Instantiate(pool.template!, staging);
        instance.Name = pool.template!.Name;
        instance.SetActive(false);
        instance.Transform.SetParent(Holder(pool), false);
        prewarmParticles.Clear();
        instance.GetComponentsInChildren(prewarmParticles, includeInactive: true);
        for (var i = 0; i < prewarmParticles.Count; i++)
            prewarmParticles[i].Prewarm();
        prewarmParticles.Clear();
        prewarmTrails.Clear();
        instance.GetComponentsInChildren(prewarmTrails, includeInactive: true);
        for (var i = 0; i < prewarmTrails.Count; i++)
            prewarmTrails[i].Prewarm();
        prewarmTrails.Clear();
        return instance;
    }

    private Transform Holder(Pool pool)
    {
        if (pool.parent == null || !pool.parent.GameObject.IsAlive)
            pool.parent = GameObject.Scene.CreateObject(pool.poolTag + "Pool", Transform).Transform;
        return pool.parent;
    }

    private Transform Staging()
    {
        var staging = GameObject.Scene.CreateObject("PrewarmStaging", Transform);
        staging.SetActive(false);
        return staging.Transform;
    }

    private static string TagOf(Pool pool) =>
        pool.nameAsTag && pool.template != null ? pool.template.Name : pool.poolTag;

    // An instance destroyed by other code while idle is dropped instead of handed out.
    private static GameObject? TakeIdle(Pool pool)
    {
        while (pool.poolQueue.Count > 0)
        {
            var candidate = pool.poolQueue.Dequeue();
            if (candidate.IsAlive)
                return candidate;
        }
        return null;
    }
}
