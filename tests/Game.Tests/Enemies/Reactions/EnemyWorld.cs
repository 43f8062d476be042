/*
 * Sets up the shared stage for the enemy reaction tests: core services, a confetti pool, ground at
 * height 0 and enemies that can be inflated or grabbed. Objects are assembled while inactive and
 * switched on once configured, then the world takes a step before the test goes on. Tests act on
 * the returned EnemyFigure, advance World in frames of 0.02 s and read the pool through
 * ActiveConfetti.
 */
using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Reactions;

/// <summary>A headless world with the game's core objects, a ground slab, a confetti pool and built enemy figures.</summary>
internal sealed class EnemyWorld
{
    public EnemyWorld()
    {
        World = new TestWorld(frameLength: 0.02f);
        var core = World.Create("Core");
        // Keeping the object inactive lets the confetti entry join the pool list before
        // activation.
        core.SetActive(false);
        core.AddComponent<UpdateManager>();
        core.AddComponent<GameConstants>();
        core.AddComponent<UsefulMethods>();
        Pooler = core.AddComponent<ObjectPooler>();
        Pooler.pools.Add(new Pool { template = World.Runtime.Scenes.TemplateScene.CreateObject(GameConstants.PoolConfetti) });
        core.SetActive(true);
        AnimatorHashes.CacheHashes();
        RagdollFigure.AddGround(World, 0f);
        World.Step();
    }

    public TestWorld World { get; }

    /// <summary>An enemy root with a kinematic body, the figure and both movement reactions.</summary>
    public EnemyFigure AddEnemy(Vector3 at, float maxSize = 2f, float confettiDelay = 0.5f, bool getFat = true, bool shielded = false)
    {
        var root = World.Create("Enemy");
        root.SetActive(false);
        root.Transform.Position = at;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var figure = root.AddComponent<EnemyFigure>();
        var inflating = root.AddComponent<EnemyInflating>();
        inflating.maxSize = maxSize;
        inflating.confettiDelay = confettiDelay;
        inflating.getFat = getFat;
        root.AddComponent<EnemyTelekinesing>();
        // The shield sits on a child object, so it has to be looked up through the children of the
        // enemy.
        if (shielded)
            World.Create("Shield", root.Transform).AddComponent<Shield>().ignoredGun = GunType.TelekinesisGun;
        root.SetActive(true);
        World.Step();
        return figure;
    }

    public ObjectPooler Pooler { get; private set; } = null!;

    /// <summary>Confetti objects out of the pool now.</summary>
    public int ActiveConfetti()
    {
        // Pooled objects are counted by their active flag below a holder named after the pool; a
        // missing holder counts as zero.
        var holder = Pooler.Transform.Find(GameConstants.PoolConfetti + "Pool");
        var count = 0;
        for (var i = 0; i < (holder?.ChildCount ?? 0); i++)
            count += holder!.GetChild(i).GameObject.ActiveSelf ? 1 : 0;
        return count;
    }
}
