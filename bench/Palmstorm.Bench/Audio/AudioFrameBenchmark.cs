using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Host;

namespace Palmstorm.Bench.Audio;

/// <summary>Headless frames with every game sound on a source, a third of them playing: bytes allocated per frame (should be 0).</summary>
internal sealed class AudioFrameBenchmark : IBenchmark
{
    public string Name => "audio.frame";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        runtime.Audio.Library = GameSounds.Synthesize();
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("AudioBench");
        var sources = new List<AudioSource>();
        foreach (var clip in runtime.Audio.Library.Clips)
        {
            var source = scene.CreateObject(clip.Name).AddComponent<AudioSource>();
            source.ClipName = clip.Name;
            source.Loop = clip.Loopable;
            sources.Add(source);
        }
        host.Step(10);
        const int Frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            // Restart a few sounds every frame, the way a busy fight does.
            var s = sources[f % sources.Count];
            if (f % 3 == 0)
                s.Play();
            _ = s.IsPlaying;
            host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("audio.frame.bytes", (double)bytes / Frames, "B/frame");
    }
}
