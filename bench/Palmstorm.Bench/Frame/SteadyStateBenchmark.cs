/*
 * Adds spinners, crates and pulsing, tweened objects to a RagdollScene, warms it up and then
 * measures time and allocations over further frames of the same run. Both loops throw by the same
 * schedule, so the measured frames repeat work the warm-up has already done. The allocation
 * figures are reported without a check here, so a rise shows only in the report.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Bench.Physics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Physics;
using Palmstorm.Engine.Time;

namespace Palmstorm.Bench.Frame;

/// <summary>A headless frame of a busy level: 1000 frame handlers, 50 loose bodies, 10 ragdolls, routines and
/// tweens. The figure that matters is the bytes allocated per frame once warm: it must be 0.</summary>
internal sealed class SteadyStateBenchmark : IBenchmark
{
    /// <summary>
    /// Long enough for twenty throws, against three in the measured frames.
    /// </summary>
    private const int WarmupFrames = 4000;
    private const int MeasuredFrames = 600;

    public string Name => "frame.steady";

    private sealed class Spinner : Component
    {
        public float Speed;

        protected internal override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }

    private sealed class Pulse : Component
    {
        /// <summary>
        /// One wait object is shared by all pulses, so a beat does not allocate a new one.
        /// </summary>
        private static readonly WaitForSeconds Beat = new(0.25f);

        protected internal override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // Never ends, so each routine keeps passing through all three kinds of wait for the
            // whole run.
            while (true)
            {
                yield return Beat;
                yield return WaitForFixedUpdate.Instance;
                yield return null;
            }
        }
    }

    public void Run(BenchReport report)
    {
        // The byte counter below covers the calling thread only, so work moved to other threads
        // would escape it.
        var scene = new RagdollScene(ragdolls: 10, triggers: 5, multithreaded: false);
        var rt = scene.Runtime;
        var s = scene.Scene;
        for (var i = 0; i < 1000; i++)
            s.CreateObject("Spinner" + i).AddComponent<Spinner>().Speed = 10f + i % 7;
        for (var i = 0; i < 50; i++)
        {
            var go = s.CreateObject("Crate" + i);
            // Ten crates per layer: crate 23 starts at x = -2.5, y = 4. The spacing of 1.5 by 1
            // exceeds the crate size of 0.5, so they start apart.
            go.Transform.Position = new Vector3((i % 10) * 1.5f - 7f, 2f + (i / 10), 12f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            go.AddComponent<Rigidbody>().Mass = 1f;
        }
        for (var i = 0; i < 100; i++)
        {
            var go = s.CreateObject("Pulse" + i);
            go.AddComponent<Pulse>();
            rt.Tweens.LocalMove(go.Transform, new Vector3(0f, 1f, 0f), 1f).SetLoops(-1, Engine.Tweening.LoopType.Yoyo);
        }

        var host = new HeadlessHost(rt);
        // Warm up through the same throws the measured frames do, so pools and contact tables reach their size.
        for (var f = 0; f < WarmupFrames; f++)
        {
            // True at frames 100, 300, 500 and so on, which pass 0, 1, 2 to Throw.
            if (f % 200 == 100)
                scene.Throw(f / 200);
            host.Step();
        }
        var times = new List<double>(MeasuredFrames);
        // Copied before the byte count starts, so the copy itself is not counted.
        var phaseBefore = rt.Loop.PhaseBytes.ToArray();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var f = 0; f < MeasuredFrames; f++)
        {
            if (f % 200 == 100)
                scene.Throw(f / 200);
            // The clock starts after the throw, so its cost is not in the frame time, though its
            // allocations are in the byte count.
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        report.Distribution("frame.steady.ms", times, "ms");
        report.Figure("frame.steady.bytes_per_frame", (double)bytes / MeasuredFrames, "B");
        report.Figure("frame.steady.gen0_collections", GC.CollectionCount(0) - gcBefore, "count");
        var phaseAfter = rt.Loop.PhaseBytes;
        for (var i = 0; i < phaseBefore.Length; i++)
        {
            // These are totals over all measured frames, unlike the per-frame figure above.
            if (phaseAfter[i] != phaseBefore[i])
                report.Figure($"frame.steady.bytes.{(FramePhase)i}", phaseAfter[i] - phaseBefore[i], "B");
        }
    }
}
