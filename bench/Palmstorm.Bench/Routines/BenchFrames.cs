/*
 * Steps a host through an untimed warm-up, then records for each measured frame both its wall time
 * and the time the loop reports for one chosen phase.
 */
using System.Diagnostics;
using Palmstorm.Engine.Host;

namespace Palmstorm.Bench.Routines;

/// <summary>Warms a headless runtime up, then times 600 frames and counts the bytes they allocate.</summary>
internal static class BenchFrames
{
    public const int WarmUp = 120;
    public const int Measured = 600;

    public static List<double> Run(HeadlessHost host, out double bytesPerFrame, out double phaseMedian, FramePhase phase)
    {
        host.Step(WarmUp);
        var samples = new List<double>(Measured);
        var phases = new List<double>(Measured);
        // Collecting after warm-up keeps its garbage from triggering a collection inside the timed
        // frames. Both lists already have their full capacity, so adding samples does not count as
        // frame allocation.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            phases.Add(host.Runtime.Loop.PhaseMilliseconds[(int)phase]);
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        phases.Sort();
        // With 600 entries this takes index 300, the upper of the two middle values.
        phaseMedian = phases[phases.Count / 2];
        return samples;
    }
}
