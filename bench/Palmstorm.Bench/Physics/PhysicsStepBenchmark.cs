using System.Diagnostics;

namespace Palmstorm.Bench.Physics;

/// <summary>
/// One fixed step with 30 ragdolls (330 bodies, 300 joints) and 20 triggers: they settle on the ground, then are
/// thrown again every 150 steps while 600 steps are timed, so most measured steps have bodies in flight or landing.
/// </summary>
internal sealed class PhysicsStepBenchmark : IBenchmark
{
    private const int Measured = 600;
    private const float Step = 0.02f;

    public string Name => "physics.step";

    public void Run(BenchReport report)
    {
        Measure(report, "physics.step.30ragdolls", multithreaded: false);
        Measure(report, "physics.step.30ragdolls.mt", multithreaded: true);
    }

    private static void Measure(BenchReport report, string name, bool multithreaded)
    {
        var scene = new RagdollScene(30, 20, multithreaded);
        var physics = scene.Runtime.Physics;
        for (var i = 0; i < 250; i++)
            physics.Step(Step);
        // Warm the thrown state so pair tables and Jitter's pools have grown before measuring.
        for (var round = 0; round < 6; round++)
        {
            scene.Throw(round + 10);
            for (var i = 0; i < 150; i++)
                physics.Step(Step);
        }

        var samples = new List<double>(Measured);
        var allocated = 0L;
        for (var i = 0; i < Measured; i++)
        {
            if (i % 150 == 0)
                scene.Throw(1 + i / 150);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            physics.Step(Step);
            var t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        }
        samples.Sort();
        report.Figure(name + ".median", samples[samples.Count / 2], "ms");
        report.Figure(name + ".p95", samples[(int)(samples.Count * 0.95)], "ms");
        report.Figure(name + ".worst", samples[^1], "ms");
        report.Figure(name + ".alloc", (double)allocated / Measured, "bytes/step");
        report.Figure(name + ".bodies", scene.BodyCount, "bodies");
        report.Figure(name + ".joints", scene.JointCount, "joints");
        report.Figure(name + ".maxjointgap", scene.MaxJointGap(), "m");
    }
}
