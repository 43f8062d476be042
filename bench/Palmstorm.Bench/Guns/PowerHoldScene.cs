using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Guns;

/// <summary>
/// Level5 headless on its start screen with twenty shipped striking enemies in a block ahead of the rig, and the
/// rig's guns holder held through a power by a scripted pointer: first swept across the block, then held on it
/// for ten seconds while the frames are measured.
/// </summary>
internal sealed class PowerHoldScene
{
    public const int Count = 20;
    private const int SweepFrames = 150;
    private const int Measured = 600;

    private readonly ScriptedInput input = new();

    public PowerHoldScene(GunType power)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-powers").FullName;
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "5"]);
        Runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!Runtime.Scenes.LoadSceneNow("Level5") || Runtime.Scenes.Source is not ContentLibrary content)
            throw new InvalidOperationException("Level5 did not load");
        Runtime.InputSource = input;
        Host = new HeadlessHost(Runtime);
        Host.Step(2);
        Holder = Runtime.FindObjectOfType<GunsHolder>() ?? throw new InvalidOperationException("no guns holder");
        Holder.ChangeGun(power);
        Host.Step(30);
        Gun = Holder.CurrentGun!;
        var template = content.GetPrefab("prefabs/Enemies/StrikingEnemy") ?? throw new InvalidOperationException("no enemy template");
        var origin = Holder.Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            var enemy = Runtime.Instantiate(template);
            enemy.Transform.Position = new Vector3(origin.X - 3f + (i % 5) * 1.5f, 0f, origin.Z + 8f + i / 5 * 1.5f);
            Enemies.Add(enemy.GetComponent<StrikingEnemy>()!);
        }
        Host.Step();
        Runner = new HoldDriver(this);
        Runtime.Scenes.ActiveScene!.CreateObject("BenchHold").AddComponent(Runner);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public GunsHolder Holder { get; }

    public Gun Gun { get; }

    public List<StrikingEnemy> Enemies { get; } = [];

    private HoldDriver Runner { get; }

    /// <summary>
    /// Sweeps, then measures ten seconds of holding: whole frames, logic (all but physics and drawing), physics, and
    /// bytes per frame over the ten seconds and over their last five.
    /// </summary>
    public (List<double> Frame, List<double> Logic, List<double> Physics, double Bytes, double LastHalfBytes) Run()
    {
        input.PointerDown(Vector2.Zero);
        for (var i = 0; i < SweepFrames; i++)
        {
            var t = i / (float)(SweepFrames - 1);
            Point(Vector3.Lerp(Enemies[0].Transform.Position, Enemies[^1].Transform.Position, t));
            Host.Step();
        }
        Point(Vector3.Lerp(Enemies[0].Transform.Position, Enemies[^1].Transform.Position, 0.5f));
        var frame = new List<double>(Measured);
        var logic = new List<double>(Measured);
        var physics = new List<double>(Measured);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var half = 0L;
        for (var i = 0; i < Measured; i++)
        {
            if (i == Measured / 2)
                half = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Host.Step();
            frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var phases = Runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            for (var p = 0; p < (int)FramePhase.Count; p++)
            {
                if (p != (int)FramePhase.Physics && p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            logic.Add(sum);
            physics.Add(phases[(int)FramePhase.Physics]);
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        var bytes = (after - before) / (double)Measured;
        var lastHalf = (after - half) / (double)(Measured - Measured / 2);
        input.PointerUp();
        Host.Step();
        return (frame, logic, physics, bytes, lastHalf);
    }

    // The pointer goes where the gun is turned, so the holder's own aiming agrees with it.
    private void Point(Vector3 at)
    {
        Runner.Aim = at;
        if (Gun.followMouseRayHelper is { } camera)
        {
            var screen = camera.WorldToScreenPoint(at);
            input.PointerMove(new Vector2(screen.X, screen.Y));
        }
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        GameStatics.Reset(null);
    }

    /// <summary>Points the gun at the aim point and holds the power through the guns holder, as the rig does.</summary>
    private sealed class HoldDriver(PowerHoldScene scene) : Component
    {
        public Vector3 Aim;

        protected internal override void Update()
        {
            if (!Runtime.Input.PointerHeld)
                return;
            var gun = scene.Gun;
            var muzzle = gun.rayPlace != null ? gun.rayPlace.Position : gun.Transform.Position;
            var toAim = Aim - muzzle;
            if (toAim.LengthSquared() > 1e-6f)
                gun.Transform.Rotation = Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize(toAim));
            scene.Holder.Fire();
        }
    }
}
