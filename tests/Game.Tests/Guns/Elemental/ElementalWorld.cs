/*
 * Sets up what the elemental gun tests share: pooled projectiles, guns with known numbers, and
 * boxes to hit. The constructor sets the static damage multiplier, builds the projectile templates
 * in the template scene and registers them with an inactive pooler, which it then switches on.
 * Tests next ask for a gun and some boxes, fire, and step World themselves. Spawned then reads the
 * pooler's children to show what the shots and bursts left behind.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Guns.Elemental;

/// <summary>
/// A headless scene with the pools of every elemental projectile and burst, and a gun of the asked kind whose
/// muzzle sits at the origin looking down +Z.
/// </summary>
internal sealed class ElementalWorld
{
    /// <summary>
    /// Templates are built from these values and tests expect them back. They differ from the
    /// numbers Gun gives the streams (7 and 3 against 2 and 5, 4 against 6), so a mixed-up source
    /// shows in the result.
    /// </summary>
    public const float ShotSpeed = 20f;
    public const float ShotLife = 1.5f;
    public const float ShotDamage = 7f;
    public const float ShotTime = 3f;
    public const float PushVelocity = 4f;
    public const float ExplosionRadius = 3f;

    public ElementalWorld(float damageMultiplier = 1f)
    {
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(damageMultiplier);
        var poolerObject = World.Create("Pools");
        // Kept inactive until the list is complete, so that the pooler does not start up with
        // pools missing.
        poolerObject.SetActive(false);
        Pooler = poolerObject.AddComponent<ObjectPooler>();
        Pooler.pools.Add(PoolOf(EffectShotTemplate<FireShot>(GameConstants.PoolFireShot, withTrail: true)));
        Pooler.pools.Add(PoolOf(EffectShotTemplate<IceShot>(GameConstants.IceFireShot)));
        Pooler.pools.Add(PoolOf(EffectShotTemplate<PoisonShot>(GameConstants.PoisonFireShot)));
        // The rock's collider is a trigger and the water ball's is solid: the rock has to burst on
        // trigger props as well, while the ball flies through them and bursts on a solid hit.
        Pooler.pools.Add(PoolOf(PushShotTemplate<StoneShot>(GameConstants.PoolStoneShot, trigger: true)));
        Pooler.pools.Add(PoolOf(PushShotTemplate<WaterShot>(GameConstants.PoolWaterShot, trigger: false)));
        Pooler.pools.Add(PoolOf(Templates.CreateObject(GameConstants.PoolStoneExplosion)));
        Pooler.pools.Add(PoolOf(Templates.CreateObject(GameConstants.PoolWaterExplosion)));
        poolerObject.SetActive(true);
    }

    public TestWorld World { get; } = new();

    public ObjectPooler Pooler { get; }

    private Scene Templates => World.Runtime.Scenes.TemplateScene;

    /// <summary>A gun with a muzzle, an aim target and a one-stream visual, holding the effect pair (2, 5) or push velocity 6.</summary>
    public T Gun<T>() where T : Gun, new()
    {
        var go = World.Create(typeof(T).Name);
        var gun = go.AddComponent<T>();
        gun.rayPlace = World.Create("RayPlace", go.Transform).Transform;
        gun.target = World.Create("Target", go.Transform).Transform;
        var stream = World.Create("Stream", go.Transform);
        // Starts hidden, so a test that finds it active knows that Fire switched it on.
        stream.SetActive(false);
        var visual = go.AddComponent<StreamedGunVisual>();
        visual.streams = [stream];
        // The visual and the numbers are fields of the concrete guns, so each kind needs its own
        // case; PushStreamGun covers both stone and water. A gun type without a case would come
        // back with neither set.
        switch (gun)
        {
            case FireGun fire: (fire.visual, fire.fullEffectDamage, fire.effectTime) = (visual, 2f, 5f); break;
            case IceGun ice: (ice.visual, ice.fullEffectDamage, ice.effectTime) = (visual, 2f, 5f); break;
            case PoisonGun poison: (poison.visual, poison.fullEffectDamage, poison.effectTime) = (visual, 2f, 5f); break;
            case PushStreamGun push: (push.visual, push.launchVelocity) = (visual, 6f); break;
        }
        return gun;
    }

    /// <summary>A solid box, static unless it is given a body.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = World.Create(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// One unit thick and centred at y -0.5, so its top lies at y 0.
    /// </summary>
    public GameObject Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), layer: GameConstants.LayerGround);

    public IReadOnlyList<GameObject> Spawned(string poolTag)
    {
        // Shots stay under this holder after they go back, so the result includes inactive ones
        // and callers check ActiveSelf themselves. A missing holder gives an empty list.
        var holder = Pooler.Transform.Find(poolTag + "Pool");
        var list = new List<GameObject>();
        for (var i = 0; holder != null && i < holder.ChildCount; i++)
            list.Add(holder.GetChild(i).GameObject);
        return list;
    }

    private static Pool PoolOf(GameObject template) => new() { template = template };

    private GameObject EffectShotTemplate<T>(string name, bool withTrail = false) where T : EffectShot, new()
    {
        var go = Templates.CreateObject(name);
        var body = Body(go);
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.GetComponent<SphereCollider>()!.Radius = 0.3f;
        var shot = go.AddComponent<T>();
        (shot.speed, shot.disableTime, shot.rigidbody, shot.fullEffectDamage, shot.effectTime) = (ShotSpeed, ShotLife, body, ShotDamage, ShotTime);
        if (withTrail && shot is FireShot fire)
            fire.trailRenderer = go.AddComponent<TrailRenderer>();
        return go;
    }

    private GameObject PushShotTemplate<T>(string name, bool trigger) where T : PushShot, new()
    {
        var go = Templates.CreateObject(name);
        var body = Body(go);
        go.AddComponent<SphereCollider>().IsTrigger = trigger;
        go.GetComponent<SphereCollider>()!.Radius = 0.3f;
        var shot = go.AddComponent<T>();
        // Unlike the effect shots, no life is set here, so a test that needs it reads lifeTime
        // from the shot.
        shot.speed = ShotSpeed;
        shot.rigidbody = body;
        shot.pushVelocity = PushVelocity;
        shot.explosionRadius = ExplosionRadius;
        return go;
    }

    private static Rigidbody Body(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        // Without gravity a shot keeps the velocity it was given, so tests can work out distances
        // as speed times time.
        body.UseGravity = false;
        return body;
    }
}
