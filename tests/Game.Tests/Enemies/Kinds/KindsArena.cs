/*
 * Builds the small level the enemy tests run in and records what reaches the player. The
 * constructor sets the static game state, adds the hub and helpers, then the ground and the
 * player; tests add points, enemies and pools afterwards and advance World themselves. AddStriker
 * and AddShooter both start from Figure, which makes the animated body, ragdoll, health and fake
 * reactions, and then add what their kind needs. Figure also files the fakes by root object, so
 * ReactionsOf can hand them back to a test. BulletProbe, on the player, notes the time of each
 * bullet hit.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Enemies.Health;

namespace Palmstorm.Game.Tests.Enemies.Kinds;

/// <summary>Counts the bullets that pass through the player's collider (the player's health is not observable yet).</summary>
internal sealed class BulletProbe : Component
{
    public List<float> Times { get; } = [];

    protected override void OnTriggerEnter(Collider other)
    {
        // Other colliders can enter as well, such as an enemy's strike trigger, so the time is
        // noted for objects carrying a Bullet only.
        if (other.GetComponent<Bullet>() != null)
            Times.Add(Time.Now);
    }
}

/// <summary>An enemy's stand-in reactions, as wired into its health.</summary>
internal sealed record Reactions(FakeDamageEffect[] Effects, FakeTelekinesis Telekinesis, FakeInflation Inflation);

/// <summary>
/// A level in miniature: the hub, delayed calls, the custom update loop, a ground slab, and the player standing
/// at the origin facing +Z (tagged "Player", kinematic body, capsule, health, camera 1.6 above), plus builders
/// for the ground enemies as code-built stick figures with ragdolls.
/// </summary>
internal sealed class KindsArena
{
    /// <summary>
    /// The rotation is nullable because the default Quaternion is all zeros, which is not a valid
    /// rotation; null becomes Identity.
    /// </summary>
    public KindsArena(Vector3 playerAt = default, Quaternion? playerRotation = null)
    {
        // Static, so it replaces whatever an earlier rig or arena left; a multiplier of 1 keeps
        // damage figures as the tests write them.
        GameConstants.UpgradeProgressions = new EnemyRig.Multiplier(1f);
        AnimatorHashes.CacheHashes();
        World.Add<Observer>("Observer");
        World.Add<UsefulMethods>("UsefulMethods");
        World.Add<UpdateManager>("Updates");
        Ground = AddGround("Ground", 0f);

        var player = World.Create("Player");
        player.Tag = Tags.Player;
        player.Transform.SetPositionAndRotation(playerAt, playerRotation ?? Quaternion.Identity);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        // Half of the height of 2 puts the capsule's foot at the player's origin, level with the
        // ground.
        capsule.Center = new Vector3(0f, 1f, 0f);
        Health = player.AddComponent<PlayerHealth>();
        Bullets = player.AddComponent<BulletProbe>();
        Camera = World.Create("Camera", player.Transform).AddComponent<Camera>();
        Camera.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        Player = player;

        // Needs the Observer added above, since the lookup result is used without a null check.
        World.Observer().OnEnemyDefeated += () => Defeats++;
    }

    /// <summary>
    /// Keyed by the enemy's root object and filled by Figure, so ReactionsOf throws for an enemy
    /// that this arena did not build.
    /// </summary>
    private readonly Dictionary<GameObject, Reactions> reactions = [];

    public TestWorld World { get; } = new();

    public GameObject Player { get; }

    public PlayerHealth Health { get; }

    public BulletProbe Bullets { get; }

    public Camera Camera { get; }

    public GameObject Ground { get; }

    /// <summary>Raises of the hub's OnEnemyDefeated.</summary>
    public int Defeats { get; private set; }

    public GameObject AddGround(string name, float top)
    {
        var ground = World.Create(name);
        ground.Layer = GameConstants.LayerGround;
        // The slab is 1 thick and centred half a unit below its top: a top of -3 gives a centre of
        // -3.5 and a span from -4 to -3.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        return ground;
    }

    public ControlPoint AddPoint(string name = "Point")
    {
        var point = World.Add<ControlPoint>(name);
        var zone = point.GameObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2f, 2f, 2f);
        zone.Center = new Vector3(0f, 30f, 0f); // out of the player's way: tests say when the player arrives
        return point;
    }

    /// <summary>A striking enemy standing at <paramref name="at"/> facing the player, its strike trigger of the given radius.</summary>
    public StrikingEnemy AddStriker(Vector3 at, float triggerRadius = 5.6f, Transform? parent = null, float recoverTime = 1f)
    {
        // The reactions are dropped here because Figure has already stored them for ReactionsOf.
        var (root, animator, ragdoll, health, _) = Figure("Striker", at, parent, recoverTime, shooter: false);
        var enemy = root.AddComponent<StrikingEnemy>();
        enemy.enemyHealth = health;
        enemy.animator = animator;
        enemy.ragdoll = ragdoll;
        enemy.lookAtTarget = LookAt(animator);
        // This trigger sits on the root and is separate from the ragdoll's colliders. Its centre
        // is 1 above the feet, the same height as the centre of the player's capsule.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = triggerRadius;
        trigger.Center = new Vector3(0f, 1f, 0f);
        return enemy;
    }

    /// <summary>A shooting enemy standing at <paramref name="at"/> with its gun at chest height, under <paramref name="parent"/>.</summary>
    public ShootingEnemy AddShooter(Vector3 at, Transform? parent = null, float recoverTime = 1f)
    {
        var (root, animator, ragdoll, health, _) = Figure("Shooter", at, parent, recoverTime, shooter: true);
        var enemy = root.AddComponent<ShootingEnemy>();
        enemy.enemyHealth = health;
        enemy.animator = animator;
        enemy.ragdoll = ragdoll;
        enemy.lookAtTarget = LookAt(animator);
        var barrel = World.Create("Barrel", root.Transform);
        // The muzzle is 0.6 in front of the root, so a bullet's flight is 0.6 shorter than the
        // distance between enemy and player; the travel time in the shooting tests relies on it.
        barrel.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.6f);
        enemy.gun = barrel.AddComponent<EnemyGun>();
        enemy.gun.barrel = barrel.Transform;
        return enemy;
    }

    /// <summary>The scene's pooler with a "Bullet" pool of glowing trail bullets.</summary>
    public Pool AddBulletPool(float speed = 20f)
    {
        // The template is created in the template scene and not in the level, so it is not itself
        // a bullet in play. It takes the pool's name from PoolBullet.
        var template = World.Runtime.Scenes.TemplateScene.CreateObject(GameConstants.PoolBullet);
        var body = template.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var collider = template.AddComponent<SphereCollider>();
        // A trigger lets the bullet pass through the player, which is how BulletProbe sees it and
        // why it flies on afterwards.
        collider.IsTrigger = true;
        collider.Radius = 0.1f;
        var bullet = template.AddComponent<Bullet>();
        bullet.speed = speed;
        bullet.rigidbody = body;
        bullet.trailRenderer = template.AddComponent<TrailRenderer>();
        return AddPool(template);
    }

    /// <summary>The scene's pooler with one pool of <paramref name="template"/>.</summary>
    public Pool AddPool(GameObject template)
    {
        var pool = new Pool { template = template };
        var holder = World.Create("Pooler");
        // The holder is switched off while the pooler is added and its list filled, then switched
        // on, so the pooler first becomes active with its pool already in place. Keep this order
        // when adding more pools.
        holder.SetActive(false);
        holder.AddComponent<ObjectPooler>().pools.Add(pool);
        holder.SetActive(true);
        return pool;
    }

    /// <summary>The stand-in reactions wired into an enemy's health.</summary>
    public Reactions ReactionsOf(Enemy enemy) => reactions[enemy.GameObject];

    private LookAtTarget LookAt(Animator animator)
    {
        var look = animator.GameObject.AddComponent<LookAtTarget>();
        look.animator = animator;
        return look;
    }

    private (GameObject Root, Animator Animator, Ragdoll Ragdoll, EnemyHealth Health, Reactions Reactions) Figure(
        string name, Vector3 at, Transform? parent, float recoverTime, bool shooter)
    {
        var root = World.Create(name, parent);
        // Faces the enemy to the player on the horizontal plane: for an enemy at (0, 0, 10) and
        // the player at the origin the direction is (0, 0, -1). The position is in world space,
        // whatever the parent.
        root.Transform.SetPositionAndRotation(at, Engine.Mathematics.Rotation.LookRotation(Flat(Player.Transform.Position - at)));
        var animator = RagdollFigure.NewAnimated(World, "Body", root.Transform);
        // The shooter's controller is set before the ragdoll is built on the same animator.
        if (shooter)
            animator.Controller = StickFigureClips.CreateController(shooter: true);
        var ragdoll = RagdollBuilder.Build(root.Transform, animator) ?? throw new InvalidOperationException("no ragdoll");
        // Same order as in EnemyRig: firing, lightning, poisioning, freezing. Tests pick an effect
        // by this index.
        var effects = new[] { root.AddComponent<FakeDamageEffect>(), root.AddComponent<FakeDamageEffect>(), root.AddComponent<FakeDamageEffect>(), root.AddComponent<FakeDamageEffect>() };
        var reactions = new Reactions(effects, root.AddComponent<FakeTelekinesis>(), root.AddComponent<FakeInflation>());
        var health = root.AddComponent<EnemyHealth>();
        health.maxHealth = 100f;
        health.recoverTime = recoverTime;
        health.firing = effects[0];
        health.lightning = effects[1];
        health.poisioning = effects[2];
        health.freezing = effects[3];
        health.telekinesing = reactions.Telekinesis;
        health.inflating = reactions.Inflation;
        // "this." is needed: the local record of the same name hides the dictionary.
        this.reactions[root] = reactions;
        return (root, animator, ragdoll, health, reactions);
    }

    /// <summary>
    /// Drops the height and normalises: (3, 5, 4) becomes (0.6, 0, 0.8). When the horizontal part
    /// is shorter than about 0.001 it has no usable direction, so +Z is returned instead of
    /// dividing by almost zero.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}

internal static class KindsWorldExtensions
{
    /// <summary>
    /// Searches the world on each call and assumes an Observer has been added; without one the
    /// result is null despite the return type.
    /// </summary>
    public static Observer Observer(this TestWorld world) => world.Runtime.FindObjectOfType<Observer>()!;
}
