/*
 * Times the telekinesis gun at full load and fails the run if the stream misses a target. Run
 * builds a bare scene by hand: a rig with the gun and its holder, a ring of Stubborn targets and a
 * matching ring of plain colliders. HoldDriver then calls Fire on the holder in every update while
 * BenchFrames steps the host. Each Stubborn counts its Collect calls, and Run checks those counts
 * before it reports anything.
 */
using System.Numerics;
using Palmstorm.Bench.Routines;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Sound;

namespace Palmstorm.Bench.Guns;

/// <summary>
/// A held telekinesis stream through the guns holder every frame, its sphere full of 30 targets that will not come
/// loose (as lasers being torn off) and 30 plain colliders; headless, 600 measured frames.
/// </summary>
internal sealed class TelekinesisHoldBenchmark : IBenchmark
{
    private const int Count = 30;

    public string Name => "guns.telekinesis";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        GameStatics.Reset(runtime);
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        scene.CreateObject("Observer").AddComponent<Observer>();
        scene.CreateObject("Sounds").AddComponent<SoundsManager>();
        // Stored before the holder is activated below, so the choice is already in the preferences
        // when the holder starts.
        runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)GunType.TelekinesisGun);

        var rig = scene.CreateObject("Rig");
        var place = scene.CreateObject("GunPlace", rig.Transform);
        var gunObject = scene.CreateObject("TelekinesisGun", rig.Transform);
        gunObject.SetActive(false);
        var gun = gunObject.AddComponent<TelekinesisGun>();
        gun.rayPlace = scene.CreateObject("RayPlace", gunObject.Transform).Transform;
        gun.target = scene.CreateObject("Target", rig.Transform).Transform;
        gun.launchVelocity = 20f;
        gun.visual = gunObject.AddComponent<StreamedGunVisual>();
        gun.visual.streams = [scene.CreateObject("Stream", gunObject.Transform)];
        gunObject.AddComponent<HandsEffectsHolder>();
        gunObject.AddComponent<HandsInGunPlacesHolder>();
        var holderObject = scene.CreateObject("Guns", rig.Transform);
        // Kept inactive until gunPlace, guns and handsHolder are set; activating it earlier would
        // start the holder with empty fields.
        holderObject.SetActive(false);
        var holder = holderObject.AddComponent<GunsHolder>();
        holder.gunPlace = place.Transform;
        holder.guns = [gun];
        holder.handsHolder = scene.CreateObject("Hands", rig.Transform).AddComponent<HandsHolder>();
        holderObject.SetActive(true);

        var targets = new Stubborn[Count];
        for (var i = 0; i < Count; i++)
        {
            // Thirty steps of 12 degrees on a circle of radius 1.2: i = 0 sits at (1.2, 0) and i =
            // 15 at (-1.2, 0). Neighbours are about 0.25 apart with a radius of 0.2, so their
            // spheres overlap. Each rock lies one unit behind its target.
            var angle = i * MathF.Tau / Count;
            var offset = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 1.2f;
            var target = scene.CreateObject("Target" + i);
            target.Transform.Position = new Vector3(0f, 0f, 29.5f) + offset;
            target.AddComponent<SphereCollider>().Radius = 0.2f;
            targets[i] = target.AddComponent<Stubborn>();
            var plain = scene.CreateObject("Rock" + i);
            plain.Transform.Position = new Vector3(0f, 0f, 30.5f) + offset;
            plain.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        scene.CreateObject("Driver").AddComponent<HoldDriver>().holder = holder;

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var handlers, FramePhase.Updates);
        foreach (var target in targets)
        {
            // Asked also grows in any frame run before the measured ones, so the test is for at
            // least one call per measured frame, not an exact count.
            if (target.Asked < BenchFrames.Measured)
                throw new InvalidOperationException("the stream did not reach every target");
        }
        report.Distribution("guns.telekinesis.hold_30_targets.frame", samples, "ms");
        report.Figure("guns.telekinesis.hold_30_targets.updates.median", handlers, "ms");
        report.Figure("guns.telekinesis.hold_30_targets.bytes_per_frame", bytesPerFrame, "B");
        GameStatics.Reset(null);
    }

    private sealed class HoldDriver : Component
    {
        public GunsHolder? holder;

        /// <summary>
        /// Run sets holder right after adding this component and before the first frame, which is
        /// what the null-forgiving operator relies on.
        /// </summary>
        protected internal override void Update() => holder!.Fire();
    }

    /// <summary>Asked to come loose every frame and never does.</summary>
    private sealed class Stubborn : Component, ITelekinesingObject
    {
        public int Asked;

        public GameObject Center => GameObject;

        /// <summary>
        /// Constantly false, so Collect calls never turn the target into a collected one and the
        /// load stays the same from first frame to last.
        /// </summary>
        public bool IsCollected => false;

        public void Collect(Transform? place, Vector3 placePosition) => Asked++;

        public void Launch(Vector3 velocity)
        {
        }
    }
}
