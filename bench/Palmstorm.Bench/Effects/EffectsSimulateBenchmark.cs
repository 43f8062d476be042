/*
 * Runs the effects through the runtime's own frame loop without drawing. The load scene gives the
 * time of the effects phase alone, while its bytes cover the whole frame. A second runtime then
 * runs the animated showcase for a bytes figure only. Both scenes run 240 frames unmeasured first:
 * 4 s, twice the load particles' life, so their count has settled.
 */
using Palmstorm.Engine.Host;

namespace Palmstorm.Bench.Effects;

/// <summary>Simulation cost of about 5000 live particles and the bytes a frame allocates, headless.</summary>
internal sealed class EffectsSimulateBenchmark : IBenchmark
{
    public string Name => "effects.simulate";

    public void Run(BenchReport report)
    {
        var show = new EffectsShowcase();
        show.BuildLoad();
        var loop = show.Runtime.Loop;
        for (var i = 0; i < 240; i++)
            loop.RunFrame(1f / 60f);

        const int Frames = 600;
        var samples = new List<double>(Frames);
        var live = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            // Cleared before each frame, so the sample read below does not carry time over from
            // earlier frames.
            loop.ResetTimings();
            loop.RunFrame(1f / 60f);
            samples.Add(loop.PhaseMilliseconds[(int)FramePhase.Effects]);
            live = show.Runtime.Rendering.Effects.LiveParticleCount;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;

        report.Figure("effects.simulate.live", live, "particles");
        report.Distribution("effects.simulate.5000particles", samples, "ms");
        report.Figure("effects.simulate.bytes_per_frame", bytes, "B");

        // The showcase adds trails, a bolt with forks and stretched sparks with bursts.
        var showcase = new EffectsShowcase();
        showcase.BuildShowcase();
        for (var i = 0; i < 240; i++)
        {
            showcase.Animate(i / 60f);
            showcase.Runtime.Loop.RunFrame(1f / 60f);
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            // Continues from the warm-up's last time, 239 / 60, so the trail head does not jump
            // back when measuring starts.
            showcase.Animate((240 + i) / 60f);
            showcase.Runtime.Loop.RunFrame(1f / 60f);
        }
        report.Figure("effects.simulate.showcase.bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames, "B");
    }
}
