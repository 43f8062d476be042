/*
 * Builds the subject of the ragdoll tests: a world, an enemy root and an animated stick figure
 * below it, which is then given its ragdoll. The constructor runs this setup in dependency order
 * and ends with one step, so callers receive a figure that has already lived through a frame. The
 * static helpers put a plain animated figure or a ground slab into whatever world is passed in.
 */
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies;

/// <summary>A stick-figure enemy with the built ragdoll, standing in a test world (on a ground slab when asked).</summary>
internal sealed class RagdollFigure
{
    private static readonly Material Body = new("Body", new Palmstorm.Engine.Mathematics.Color(0.8f, 0.2f, 0.2f));

    public RagdollFigure(float frameLength = 1f / 60f, float? groundTop = 0f, Vector3 at = default)
    {
        World = new TestWorld(frameLength: frameLength);
        AnimatorHashes.CacheHashes();
        World.Add<UpdateManager>("Updates");
        if (groundTop is float top)
            AddGround(World, top);
        Enemy = World.Create("Enemy").Transform;
        Enemy.Position = at;
        Animator = NewAnimated(World, "Body", Enemy);
        // The avatar is in place by now; a null result stops the test here instead of in some
        // later assertion.
        Ragdoll = RagdollBuilder.Build(Enemy, Animator) ?? throw new InvalidOperationException("no ragdoll built");
        World.Step();
    }

    public TestWorld World { get; }

    public Transform Enemy { get; }

    public Animator Animator { get; }

    public Ragdoll Ragdoll { get; }

    public Transform Bone(HumanBodyBones bone) => Animator.GetBoneTransform(bone)!;

    /// <summary>An animated figure without a ragdoll under <paramref name="parent"/>.</summary>
    public static Animator NewAnimated(TestWorld world, string name, Transform? parent = null)
    {
        var body = world.Create(name, parent);
        var animator = body.AddComponent<Animator>();
        animator.Avatar = StickFigureBuilder.Build(body.Transform, Body);
        animator.Controller = StickFigureClips.CreateController();
        return animator;
    }

    public static void AddGround(TestWorld world, float top)
    {
        var ground = world.Create("Ground");
        ground.Layer = GameConstants.LayerGround;
        // The box is one unit high, so its centre sits half a unit below the wanted surface: a top
        // of 0.3 gives a centre at -0.2.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }
}
