/*
 * Measures the same thirty ragdolls in three states of one continuous run: idle, knocked down and
 * settled. Run builds the scene and alternates unmeasured steps with calls to Measure, which steps
 * the host for a fixed number of frames and reports under the given name. The order matters, since
 * each state grows out of the one before it and the ragdolls are not set up anew.
 */
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Bench.Enemies;

/// <summary>
/// Thirty stick-figure enemies with ragdolls on a ground slab, headless: whole frames while they idle (kinematic
/// bodies following the animation) and while all are knocked down and tumbling, and once they lie still, with bytes allocated per frame.
/// </summary>
internal sealed class RagdollBenchmark : IBenchmark
{
    private const int Count = 30;
    private const int Warmup = 60;
    private const int Frames = 300;

    public string Name => "enemies.ragdoll";

    public void Run(BenchReport report)
    {
        var rt = new GameRuntime(1);
        GameStatics.Reset(rt);
        AnimatorHashes.CacheHashes();
        var host = new HeadlessHost(rt);
        var scene = rt.Scenes.CreateScene("Ragdolls");
        scene.CreateObject("Updates").AddComponent<UpdateManager>();
        var ground = scene.CreateObject("Ground");
        ground.Layer = GameConstants.LayerGround;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var material = new Material("Body", new Palmstorm.Engine.Mathematics.Color(0.8f, 0.2f, 0.2f));
        var controller = StickFigureClips.CreateController();
        var ragdolls = new List<Ragdoll>(Count);
        for (var i = 0; i < Count; i++)
        {
            var enemy = scene.CreateObject("Enemy" + i);
            // Six per row: enemy 8 stands at x = 2 * 1.6 - 4 = -0.8, z = 1.6.
            enemy.Transform.Position = new Vector3(i % 6 * 1.6f - 4f, 0f, i / 6 * 1.6f);
            var body = scene.CreateObject("Body", enemy.Transform);
            var animator = body.AddComponent<Animator>();
            animator.Avatar = StickFigureBuilder.Build(body.Transform, material);
            animator.Controller = controller;
            ragdolls.Add(RagdollBuilder.Build(enemy.Transform, animator)!);
        }

        host.Step(Warmup);
        Measure(report, "enemies.ragdoll.idle30", rt, host);
        for (var i = 0; i < ragdolls.Count; i++)
        {
            // The bodies are kinematic while idle, so they are released before they are given a
            // velocity.
            ragdolls[i].EnableRagdoll();
            ragdolls[i].SetVelocities(new Vector3(0f, 2f, 4f));
        }
        host.Step(Warmup);
        Measure(report, "enemies.ragdoll.down30", rt, host);
        // The settled window opens 60 + 300 + 240 = 600 frames after the knockdown; shortening any
        // of these may leave bodies still moving in it.
        host.Step(Warmup * 4);
        Measure(report, "enemies.ragdoll.settled30", rt, host);
    }

    private static void Measure(BenchReport report, string name, GameRuntime rt, HeadlessHost host)
    {
        // Sized in advance because the Add below falls inside the bracket that counts bytes, and a
        // growing list would be charged to the frame.
        var samples = new List<double>(Frames);
        double physics = 0;
        long bytes = 0;
        // A copy of the running totals, to be subtracted after the last frame.
        var phaseBefore = rt.Loop.PhaseBytes.ToArray();
        for (var f = 0; f < Frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Summed frame by frame, so only the step and its timing are counted, not the reading
            // of the phase times.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            physics += rt.Loop.PhaseMilliseconds[(int)FramePhase.Physics];
        }
        report.Distribution(name + ".frame", samples, "ms");
        // A mean, so single slow frames raise it, as they would not raise a median.
        report.Figure(name + ".physics.mean", physics / Frames, "ms");
        // Where any garbage comes from, so a regression points at its phase.
        for (var p = 0; p < phaseBefore.Length; p++)
        {
            // Only phases that allocated are reported, so a missing name means zero.
            var phaseBytes = rt.Loop.PhaseBytes[p] - phaseBefore[p];
            if (phaseBytes > 0)
                report.Figure(name + ".bytesPerFrame." + (FramePhase)p, (double)phaseBytes / Frames, "B");
        }
        report.Figure(name + ".bytesPerFrame", (double)bytes / Frames, "B");
    }
}
