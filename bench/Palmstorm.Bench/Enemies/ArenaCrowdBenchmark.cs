/*
 * Starts the game's arena through its launcher, tops it up to thirty enemies, sets them all
 * burning, drops them as ragdolls and measures in two windows. The first 90 frames capture the
 * fall; after 900 frames in all, a window of 1800 captures the settled state, split into logic and
 * physics by the loop's phase timings. Before anything is reported as a frame time, the run checks
 * that each figure is still down and burning. At the end it shuts the runtime down and clears the
 * game's statics for the next benchmark.
 */
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Enemies;

/// <summary>
/// The test arena with thirty enemy figures from the shipped templates, all burning and all lying as ragdolls at
/// once, headless: the frames of the fall, then the frame's game logic (every phase but physics and drawing),
/// the physics step and the bytes allocated per frame once the bodies lie burning (a long window, so a one-off
/// allocation inside the physics library shows as what it is).
/// </summary>
internal sealed class ArenaCrowdBenchmark : IBenchmark
{
    private const int Count = 30;
    private const int WarmUp = 900;
    private const int FallFrames = 90;
    private const int Measured = 1800;

    public string Name => "enemies.arena";

    public void Run(BenchReport report)
    {
        // A new, empty data folder and a fixed seed, so that each run starts from the same state.
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-arena").FullName;
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "7"]);
        var runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!runtime.Scenes.LoadSceneNow("Arena") || runtime.Scenes.Source is not ContentLibrary content)
            throw new InvalidOperationException("the arena did not load");
        var host = new HeadlessHost(runtime);
        host.Step();

        var existing = new List<EnemyFigure>();
        // Figures that the arena already holds count towards the thirty. With four of them, the
        // loop below would add numbers 4 to 29.
        runtime.FindObjectsOfType(existing);
        var template = content.GetPrefab("prefabs/Enemies/StrikingEnemy") ?? throw new InvalidOperationException("no enemy template");
        for (var i = existing.Count; i < Count; i++)
        {
            var enemy = runtime.Instantiate(template);
            // Six to a row, 2 apart in x from -5 to 5, with rows 3 apart in z. The division i / 6
            // is between integers: number 13 stands at x -3, z 14.
            enemy.Transform.Position = new Vector3(-5f + (i % 6) * 2f, 0f, 8f + i / 6 * 3f);
        }
        host.Step();

        // Searched afresh after a step, so that the lists hold the added enemies as well as the
        // arena's own.
        var figures = new List<EnemyFigure>();
        runtime.FindObjectsOfType(figures);
        var burning = new List<IFiringObject>();
        runtime.FindObjectsOfType(burning);
        foreach (var fire in burning)
            fire.Fire(10f, 1000f);
        foreach (var figure in figures)
            figure.Ragdoll!.EnableRagdoll();
        // The figure names promise thirty, so a smaller crowd is an error and not a result.
        if (figures.Count < Count)
            throw new InvalidOperationException($"{figures.Count} figures");

        // The fall itself: every body awake and in contact.
        var fall = new List<double>(FallFrames);
        var fallPhysics = new List<double>(FallFrames);
        for (var i = 0; i < FallFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            fall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // The loop's timings are read right after the step they belong to, as the next step
            // changes them.
            fallPhysics.Add(runtime.Loop.PhaseMilliseconds[(int)FramePhase.Physics]);
        }
        // 810 further steps, so the second window opens 900 frames after the fall began.
        host.Step(WarmUp - FallFrames);
        var frame = new List<double>(Measured);
        var logic = new List<double>(Measured);
        var physics = new List<double>(Measured);
        // Garbage from loading and from the fall is collected here and not during the measured
        // frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Copied, because the same counters are read again after the loop; a live view would leave
        // no difference to report.
        var phaseBefore = runtime.Loop.PhaseBytes.ToArray();
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var phases = runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            // FramePhase.Count serves as the number of phases, so the sum takes in each phase
            // except physics and drawing.
            for (var p = 0; p < (int)FramePhase.Count; p++)
            {
                if (p != (int)FramePhase.Physics && p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            logic.Add(sum);
            physics.Add(phases[(int)FramePhase.Physics]);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        var phaseAfter = runtime.Loop.PhaseBytes;
        for (var p = 0; p < (int)FramePhase.Count; p++)
        {
            // Phases that allocated nothing get no line, so the set of lines can differ between
            // runs.
            if (phaseAfter[p] != phaseBefore[p])
                report.Figure("enemies.arena.30_burning_ragdolls.bytes_per_frame." + (FramePhase)p, (phaseAfter[p] - phaseBefore[p]) / (double)Measured, "B");
        }

        // A figure that got up or went out would make the load lighter, so the run fails instead
        // of reporting times for a different scene.
        foreach (var figure in figures)
        {
            if (!figure.Ragdoll!.IsRagdollActive || figure.GetComponent<EnemyFiring>()!.fireEffect!.ActiveInHierarchy == false)
                throw new InvalidOperationException($"{figure.Name} is not burning on the ground");
        }
        report.Distribution("enemies.arena.30_burning_ragdolls.falling.frame", fall, "ms");
        report.Distribution("enemies.arena.30_burning_ragdolls.falling.physics", fallPhysics, "ms");
        report.Distribution("enemies.arena.30_burning_ragdolls.frame", frame, "ms");
        report.Distribution("enemies.arena.30_burning_ragdolls.logic", logic, "ms");
        report.Distribution("enemies.arena.30_burning_ragdolls.physics", physics, "ms");
        report.Figure("enemies.arena.30_burning_ragdolls.bytes_per_frame", bytes, "B");
        runtime.Shutdown();
        GameStatics.Reset(null);
    }
}
