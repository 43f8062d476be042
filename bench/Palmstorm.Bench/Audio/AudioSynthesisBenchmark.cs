using System.Diagnostics;
using Palmstorm.Engine.Audio;

namespace Palmstorm.Bench.Audio;

/// <summary>Time to synthesise every game clip at start-up (first run includes JIT, as a real start-up does), then the median of warm runs.</summary>
internal sealed class AudioSynthesisBenchmark : IBenchmark
{
    public string Name => "audio.synthesis";

    public void Run(BenchReport report)
    {
        var clock = Stopwatch.StartNew();
        var library = GameSounds.Synthesize();
        report.Figure("audio.synthesis.all.ms", clock.Elapsed.TotalMilliseconds, "ms");

        var warm = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            clock.Restart();
            GameSounds.Synthesize();
            warm.Add(clock.Elapsed.TotalMilliseconds);
        }
        warm.Sort();
        report.Figure("audio.synthesis.all.warm.median", warm[warm.Count / 2], "ms");

        var seconds = 0.0;
        foreach (var clip in library.Clips)
            seconds += clip.Length;
        report.Figure("audio.synthesis.clips", library.Count, "clips");
        report.Figure("audio.synthesis.seconds", seconds, "s");

        // PALMSTORM_WAV_DIR=dir writes every clip as a .wav file, to listen to them.
        var dump = Environment.GetEnvironmentVariable("PALMSTORM_WAV_DIR");
        if (!string.IsNullOrEmpty(dump))
        {
            Directory.CreateDirectory(dump);
            foreach (var clip in library.Clips)
                File.WriteAllBytes(Path.Combine(dump, clip.Name + ".wav"), WaveFile.Encode(clip));
        }
    }
}
