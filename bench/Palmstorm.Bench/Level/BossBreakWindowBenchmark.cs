using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Level;

/// <summary>
/// The heaviest moment of the game, in a 540×960 window drawn as the game's window draws it (frame cap off): BossLevel2
/// where the boss list puts it, started by the autoplay; then twenty striking enemies ahead of the rig, the black
/// hole held on them, and the robot breaking apart with its lightning while the hole fills. Frames per second over
/// the four seconds that follow (median and worst frame; the loop's part, the drawing's and what is left for the
/// driver's rasteriser), the draw calls, and a screenshot from their middle. The edges are made as the game's window
/// makes them unless PALMSTORM_BENCH_EDGES says msaa, smooth or none (smoothed edges draw the scene at the
/// software window's scale unless PALMSTORM_BENCH_SCALE gives another); PALMSTORM_BENCH_WITHOUT=effects,ui leaves
/// parts out, to see what each costs.
/// </summary>
internal sealed class BossBreakWindowBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Enemies = 20;
    private const int HoldFrames = 30;
    private const int Measured = 240;

    public string Name => "level.window.boss2.break";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine($"{Name} skipped: no display (run under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-break").FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"currentLevel\": 21, \"currentUILevel\": 22 }");
        var (options, _) = LaunchOptions.Parse(["--data-dir", data, "--seed", "7"]);
        var rt = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!rt.Scenes.LoadSceneNow(rt.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        rt.InputSource = new AutoplayInput(rt, 7);
        var texts = rt.Scenes.Source is ContentLibrary library ? library.CollectTexts() : [];
        var without = Environment.GetEnvironmentVariable("PALMSTORM_BENCH_WITHOUT") ?? "";
        // The edges as the game's window makes them: multisampled on a GPU, smoothed after drawing in software.
        var edges = Environment.GetEnvironmentVariable("PALMSTORM_BENCH_EDGES") is { Length: > 0 } chosen ? chosen : null;
        if (edges == null)
        {
            using var renderer = RendererProbe.Ask();
            edges = renderer.IsSoftware ? "smooth" : "msaa";
        }
        using var session = new SnapshotSession(Width, Height, antialias: edges == "msaa");
        session.Pass.SmoothEdges = edges == "smooth";
        session.Pass.SceneScale = float.TryParse(Environment.GetEnvironmentVariable("PALMSTORM_BENCH_SCALE"), CultureInfo.InvariantCulture, out var scale)
            ? scale : SceneDrawPass.SoftwareSceneScale;
        report.Figure($"{Name}.edges.{edges}", 1, "");
        if (!without.Contains("effects", StringComparison.Ordinal))
            session.Pass.AddWorldLayer(new EffectsLayer(rt));
        if (!without.Contains("ui", StringComparison.Ordinal))
            session.ExtraPasses.Add(new UiDrawPass(null, texts));
        for (var i = 0; i < 3000 && !(rt.Scenes.ActiveScene?.Name == "BossLevel2" && Observer.Instance is { IsGameLaunched: true }); i++)
            session.Frame(rt);
        if (rt.Scenes.ActiveScene?.Name != "BossLevel2")
            throw new InvalidOperationException($"BossLevel2 did not start ({rt.Scenes.ActiveScene?.Name})");
        // Let the robot rise and the lasers start before the crowd comes.
        for (var i = 0; i < 120; i++)
            session.Frame(rt);
        var robot = rt.FindObjectOfType<BossRobot>() ?? throw new InvalidOperationException("BossLevel2 has no robot");
        var holder = rt.FindObjectOfType<GunsHolder>() ?? throw new InvalidOperationException("no guns holder");
        var input = new ScriptedInput();
        rt.InputSource = input;
        holder.ChangeGun(GunType.BlackHoleGun);
        for (var i = 0; i < 30; i++)
            session.Frame(rt);
        var gun = holder.CurrentGun ?? throw new InvalidOperationException("no black hole gun");
        var template = ((ContentLibrary)rt.Scenes.Source!).GetPrefab("prefabs/Enemies/StrikingEnemy");
        var origin = holder.Transform.Position;
        var aim = Vector3.Zero;
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = rt.Instantiate(template);
            enemy.Transform.Position = new Vector3(origin.X - 3f + (i % 5) * 1.5f, 0f, origin.Z + 8f + i / 5 * 1.5f);
            aim += enemy.Transform.Position / Enemies;
        }
        var driver = new HoldDriver(holder, gun, aim);
        rt.Scenes.ActiveScene!.CreateObject("BenchHold").AddComponent(driver);
        if (gun.followMouseRayHelper is { } camera)
        {
            var screen = camera.WorldToScreenPoint(aim);
            input.PointerDown(new Vector2(screen.X, screen.Y));
        }
        else
        {
            input.PointerDown(new Vector2(Width / 2f, Height / 2f));
        }
        for (var i = 0; i < HoldFrames; i++)
            session.Frame(rt);
        robot.Break();

        var frames = new List<double>(Measured);
        var draw = new List<double>(Measured);
        var logic = new List<double>(Measured);
        var present = new List<double>(Measured);
        var drawCalls = 0;
        var particles = 0;
        var shot = Path.Combine(Path.GetTempPath(), $"palmstorm-bench-boss2-break-{edges}.png");
        for (var i = 0; i < Measured; i++)
        {
            if (i == Measured / 2)
            {
                // Reading the screen back is no part of a frame's cost.
                session.Render(rt, 1, shot);
                continue;
            }
            var start = Stopwatch.GetTimestamp();
            session.Frame(rt);
            var whole = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames.Add(whole);
            var phases = rt.Loop.PhaseMilliseconds;
            var inLoop = 0.0;
            for (var p = 0; p < (int)FramePhase.Count; p++)
                inLoop += phases[p];
            draw.Add(phases[(int)FramePhase.Draw]);
            logic.Add(inLoop - phases[(int)FramePhase.Draw]);
            // What the frame took beyond the loop: handing the frame to the driver and waiting for its rasteriser.
            present.Add(whole - inLoop);
            drawCalls = Math.Max(drawCalls, session.Pass.DrawCalls);
            particles = Math.Max(particles, rt.Rendering.Effects.LiveParticleCount);
        }
        frames.Sort();
        report.Figure($"{Name}.fps", 1000.0 / frames[frames.Count / 2], "fps");
        report.Figure($"{Name}.frame.median", frames[frames.Count / 2], "ms");
        report.Figure($"{Name}.frame.p99", frames[(int)(frames.Count * 0.99)], "ms");
        report.Figure($"{Name}.frame.worst", frames[^1], "ms");
        report.Figure($"{Name}.fps.worst_frame", 1000.0 / frames[^1], "fps");
        report.Distribution($"{Name}.draw", draw, "ms");
        report.Distribution($"{Name}.logic", logic, "ms");
        report.Distribution($"{Name}.present", present, "ms");
        report.Figure($"{Name}.draw_calls.max", drawCalls, "calls");
        report.Figure($"{Name}.particles.max", particles, "particles");
        report.Figure($"{Name}.renderers", rt.Rendering.RendererCount, "renderers");
        Console.WriteLine($"{Name}: screenshot {shot}");
        rt.Shutdown();
        GameStatics.Reset(null);
        Directory.Delete(data, true);
    }

    /// <summary>Points the gun at the crowd and holds the power through the guns holder, as the rig does.</summary>
    private sealed class HoldDriver(GunsHolder holder, Gun gun, Vector3 aim) : Component
    {
        protected internal override void Update()
        {
            if (!Runtime.Input.PointerHeld)
                return;
            var muzzle = gun.rayPlace != null ? gun.rayPlace.Position : gun.Transform.Position;
            var toAim = aim - muzzle;
            if (toAim.LengthSquared() > 1e-6f)
                gun.Transform.Rotation = Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize(toAim));
            holder.Fire();
        }
    }
}
