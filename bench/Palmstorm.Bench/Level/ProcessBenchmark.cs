using System.Diagnostics;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Level;

/// <summary>
/// The built game as a child process: the time from its process start to the first frame of the start-up scene
/// (its own log line), windowed and headless, the median of a few starts; and its peak working set at the end of
/// a run, windowed through the boss level where the robot breaks apart (the heaviest moment) and headless through
/// the first levels. The window runs need a display (xvfb-run -a); PALMSTORM_BENCH_GAME names another build of
/// the game (a published one) to measure instead of the one beside the benchmark.
/// </summary>
internal sealed class ProcessBenchmark : IBenchmark
{
    private const int Starts = 5;

    public string Name => "process";

    public void Run(BenchReport report)
    {
        var game = Environment.GetEnvironmentVariable("PALMSTORM_BENCH_GAME") is { Length: > 0 } path
            ? Path.GetFullPath(path)
            : Path.Combine(AppContext.BaseDirectory, "Palmstorm.dll");
        var content = LaunchOptions.Parse([]).Options!.ContentRoot;
        var window = DisplayCheck.HasDisplay();
        if (!window)
            Console.WriteLine($"{Name}: window runs skipped: no display (run under xvfb-run -a)");
        if (window)
            report.Distribution("process.startup.window.first_frame", StartUps(game, content, false), "ms");
        report.Distribution("process.startup.headless.first_frame", StartUps(game, content, true), "ms");
        if (window)
        {
            // BossLevel2 closes the boss list: the stored level index of the first player to reach it.
            var run = RunGame(game, content, PlayerAt(21, 22), ["--autoplay", "--levels", "1", "--uncapped"]);
            report.Figure("process.window.boss2.peak_working_set", run.PeakMegabytes, "MB");
        }
        var headless = RunGame(game, content, PlayerAt(0, 1), ["--headless", "--autoplay", "--levels", "3"]);
        report.Figure("process.headless.levels3.peak_working_set", headless.PeakMegabytes, "MB");
    }

    private static List<double> StartUps(string game, string content, bool headless)
    {
        var samples = new List<double>(Starts);
        for (var i = 0; i < Starts; i++)
            samples.Add(RunGame(game, content, PlayerAt(0, 1), headless ? ["--headless", "--frames", "1"] : ["--frames", "1"]).FirstFrameMs);
        return samples;
    }

    // A player past the first-run guides, at the given level.
    private static string PlayerAt(int index, int uiLevel) =>
        $"{{\"currentLevel\":{index},\"currentUILevel\":{uiLevel},\"stickman_guid0\":1,\"stickman_guid1\":1,\"stickman_guid2\":1,\"stickman_guid3\":1,\"stickman_guid4\":1}}";

    private static (double FirstFrameMs, double PeakMegabytes) RunGame(string game, string content, string prefs, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-process").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[game, "--content", content, "--data-dir", data, "--seed", "3", "--verbose", .. args])
                start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            double? firstFrame = null, peak = null;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                firstFrame ??= ProcessFigures.Parse(line, ProcessFigures.FirstFramePrefix);
                peak ??= ProcessFigures.Parse(line, ProcessFigures.PeakWorkingSetPrefix);
            }
            if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
            {
                process.Kill();
                throw new InvalidOperationException($"the game did not end: {string.Join(' ', args)}");
            }
            if (firstFrame == null || peak == null)
                throw new InvalidOperationException($"the game (exit code {process.ExitCode}) logged no first frame or peak working set: {string.Join(' ', args)}");
            return (firstFrame.Value, peak.Value);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
