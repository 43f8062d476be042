/*
 * Holds a fire gun on a grid of targets in front of a wall and reports frame times, the update
 * median and bytes per frame. Holder calls the gun's Fire in each Update, and the targets the gun
 * reaches count their own Fire calls. Run compares those counts with the number of frames stepped,
 * warm-up included, before it reports anything, so the layout of grid, wall and sphere must keep
 * every target in reach.
 */
using System.Numerics;
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Guns.Elemental;

namespace Palmstorm.Bench.Guns;

/// <summary>
/// The fire stream held on a crowd of 30 burnable targets (a third of them reached through their body, like ragdoll
/// bones), one gun step every frame; headless, 600 measured frames.
/// </summary>
internal sealed class FireStreamBenchmark : IBenchmark
{
    /// <summary>
    /// An even number leaves the centre free: the middle columns sit at x = -0.4 and 0.4 with boxes
    /// 0.4 wide, so the ray passes between them to the wall. An odd number would put a target in
    /// its way.
    /// </summary>
    private const int Columns = 6;
    private const int Rows = 5;

    public string Name => "guns.fire_stream";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");

        var gunObject = scene.CreateObject("FireGun");
        var gun = gunObject.AddComponent<FireGun>();
        gun.rayPlace = scene.CreateObject("RayPlace", gunObject.Transform).Transform;
        gun.target = scene.CreateObject("Target", gunObject.Transform).Transform;
        // The wall's front face is at z = 10.9 and the corner targets are centred at (2, 1.6, 10),
        // about 2.7 from the point the ray hits, so 3 covers the whole grid.
        gun.hitsSphereRadius = 3f;
        gun.fullEffectDamage = 10f;
        gun.effectTime = 3f;
        var stream = scene.CreateObject("Stream", gunObject.Transform);
        gun.visual = gunObject.AddComponent<StreamedGunVisual>();
        gun.visual.streams = [stream];
        gunObject.AddComponent<Holder>().gun = gun;

        // The ray meets the wall behind the crowd, so the sphere sits among the targets.
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 11f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.2f);

        var targets = new Burnable[Columns * Rows];
        for (var i = 0; i < targets.Length; i++)
            targets[i] = BuildTarget(scene, i);

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var updates, FramePhase.Updates);
        var expected = BenchFrames.WarmUp + BenchFrames.Measured;
        foreach (var target in targets)
        {
            // The match is exact, so a target missed in one frame fails the run, and so does one
            // burned twice.
            if (target.Burns != expected)
                throw new InvalidOperationException($"{target.GameObject.Name} burned {target.Burns} times in {expected} frames");
        }
        report.Distribution("guns.fire_stream.30_targets.frame", samples, "ms");
        report.Figure("guns.fire_stream.30_targets.updates.median", updates, "ms");
        report.Figure("guns.fire_stream.30_targets.bytes_per_frame", bytesPerFrame, "B");
        GameStatics.Reset(null);
    }

    private static Burnable BuildTarget(Scene scene, int index)
    {
        // Centres the grid on the axis: index 8 is column 2, row 1, giving x = (2 - 2.5) * 0.8 =
        // -0.4 and y = (1 - 2) * 0.8 = -0.8.
        var x = (index % Columns - (Columns - 1) * 0.5f) * 0.8f;
        var y = (index / Columns - (Rows - 1) * 0.5f) * 0.8f;
        var target = scene.CreateObject("Target" + index);
        target.Transform.Position = new Vector3(x, y, 10f);
        var burnable = target.AddComponent<Burnable>();
        var colliderObject = target;
        // Ten of the thirty targets carry their collider on a child, while the body and the
        // Burnable stay on the parent, so the gun has to get from the collider to its body to find
        // them.
        if (index % 3 == 0)
        {
            target.AddComponent<Rigidbody>().IsKinematic = true;
            colliderObject = scene.CreateObject("Bone", target.Transform);
        }
        colliderObject.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        return burnable;
    }

    /// <summary>Holds the pointer down for the whole run, as the gun holder does each frame of a hold.</summary>
    private sealed class Holder : Component
    {
        public Gun? gun;

        protected internal override void Update() => gun?.Fire();
    }

    private sealed class Burnable : Component, IFiringObject
    {
        public int Burns { get; private set; }

        /// <summary>
        /// Only the calls matter here; damage and time are ignored, so a target never burns out.
        /// </summary>
        public void Fire(float fullEffectDamage, float effectTime) => Burns++;
    }
}
