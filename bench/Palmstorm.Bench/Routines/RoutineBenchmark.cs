/*
 * Measures what the routine scheduler costs with a large, constant population of waiting routines.
 * Run spreads them over a set of Holder components, mixing three endless iterators that differ in
 * what they yield, and lets BenchFrames.Run time the frames and the Routines phase. The running
 * count is checked before anything is reported.
 */
using System.Collections;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;

namespace Palmstorm.Bench.Routines;

/// <summary>10,000 routines waiting on frames, scaled seconds and physics steps, headless, 600 measured frames.</summary>
internal sealed class RoutineBenchmark : IBenchmark
{
    private const int Routines = 10_000;
    private const int Owners = 100;

    public string Name => "routines";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        // A single wait object is shared by the timed routines, so yielding it allocates nothing
        // during the measured frames.
        var wait = new WaitForSeconds(0.05f);
        var owners = new Holder[Owners];
        for (var i = 0; i < Owners; i++)
            owners[i] = scene.CreateObject($"owner{i}").AddComponent<Holder>();
        for (var i = 0; i < Routines; i++)
        {
            var owner = owners[i % Owners];
            // The remainder picks the kind: 0, 3, 6 wait for a frame, 1, 4, 7 for a physics step,
            // and the rest for seconds. That makes 3334, 3333 and 3333 routines, and since 100 is
            // not a multiple of 3, each owner gets a mix.
            owner.StartRoutine((i % 3) switch
            {
                0 => Holder.EveryFrame(),
                1 => Holder.EveryStep(),
                _ => Holder.Timed(wait),
            });
        }

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var phase, FramePhase.Routines);
        // The iterators loop forever, so a different count means routines were lost or stopped and
        // the figures would describe a lighter load.
        if (runtime.Routines.RunningCount != Routines)
            throw new InvalidOperationException($"expected {Routines} routines, found {runtime.Routines.RunningCount}");
        report.Distribution("routines.10k.frame", samples, "ms");
        report.Figure("routines.10k.phase.median", phase, "ms");
        report.Figure("routines.10k.bytes_per_frame", bytesPerFrame, "B");
    }

    private sealed class Holder : Component
    {
        public static IEnumerator EveryFrame()
        {
            while (true)
                yield return null;
        }

        public static IEnumerator EveryStep()
        {
            while (true)
                yield return WaitForFixedUpdate.Instance;
        }

        public static IEnumerator Timed(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }
}
