using System.Diagnostics;
using System.Globalization;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Bonus;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Level;
using Palmstorm.Game.Services;

namespace Palmstorm.Bench.Level;

/// <summary>
/// Every level, each from the real start-up on a data folder of its own (a player past the first-run guide who
/// owns every power), played headless by the autoplay on one seed, all in one process so the code is compiled
/// once, by the first level, as in the game. Per level: play frames, median and worst logic + physics (the whole
/// frame but drawing), bytes allocated per play frame, and the overall real-time factor.
/// A play frame is any frame of the level scene from its second one up to the level end pausing the game (or
/// <see cref="AfterEndSeconds"/> past the win or loss). The load is the frame whose end commits the scene switch
/// and the level's first frame, which runs the Start of every object the load made (the level's start screen is
/// up then): the first frame is reported on its own, as ".first_frame". Bytes are counted once the level has run <see cref="SettleSeconds"/> (pools
/// filled); "bytes_per_frame.all" counts every play frame. The ".cpu" figures are the main thread's CPU time for
/// the same frames (the physics step runs on it too): on a crowded machine the wall figures also hold the time the
/// thread waited for a core.
/// </summary>
internal sealed class AllLevelsBenchmark : IBenchmark
{
    private const int Seed = 1;
    private const int MaxStartFrames = 60 * 30;
    private const int MaxPlayFrames = 60 * 240;
    private const float SettleSeconds = 5f;
    private const float AfterEndSeconds = 5f;

    // The regular level a bonus level is reached from; its own frames are not counted.
    private const string BonusHop = "Level2";

    public string Name => "levels.autoplay.all";

    private static IEnumerable<(string Scene, int Bonus)> Levels()
    {
        for (var i = 1; i <= 20; i++)
            yield return ("Level" + i.ToString(CultureInfo.InvariantCulture), -1);
        yield return ("BossLevel1", -1);
        yield return ("BossLevel2", -1);
        for (var i = 0; i < 3; i++)
            yield return ("BonusLevel" + (i + 1).ToString(CultureInfo.InvariantCulture), i);
    }

    private sealed class Totals
    {
        public double Simulated;
        public double Wall;
        public double AllSimulated;
        public double AllWall;
        public double Worst;
        public string WorstLevel = "";
        public long Bytes;
        public long BytesFrames;
        public int Gen0;
        public readonly List<double> Frames = [];
        public readonly List<double> Cpu = [];
    }

    public void Run(BenchReport report)
    {
        var totals = new Totals();
        // As the game does at its start. The game's start-up screen outlasts it; stepped headless, the start-up
        // would not, so the first level waits for it here (this is start-up, not play).
        var warming = Stopwatch.StartNew();
        GameLauncher.WarmUpCode()?.Join();
        report.Figure(Name + ".code_warm_up", warming.Elapsed.TotalSeconds, "s");
        foreach (var (scene, bonus) in Levels())
            Play(report, scene, bonus, totals);
        report.Distribution(Name + ".logic_physics", totals.Frames, "ms");
        report.Distribution(Name + ".logic_physics.cpu", totals.Cpu, "ms");
        Console.WriteLine($"{Name}.worst_level {totals.WorstLevel} level");
        report.Figure(Name + ".bytes_per_frame", totals.BytesFrames > 0 ? totals.Bytes / (double)totals.BytesFrames : double.NaN, "B");
        report.Figure(Name + ".gen0_collections", totals.Gen0, "count");
        report.Figure(Name + ".play_seconds", totals.Simulated, "s");
        report.Figure(Name + ".speed", totals.Simulated / totals.Wall, "x");
        report.Figure(Name + ".speed.all_frames", totals.AllSimulated / totals.AllWall, "x");
    }

    private void Play(BenchReport report, string scene, int bonus, Totals totals)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-all").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), Profile(bonus));
            var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture)]);
            if (options == null)
                throw new InvalidOperationException(error);
            var runtime = GameLauncher.CreateRuntime(options, TextWriter.Null);
            try
            {
                PlayIn(report, runtime, scene, bonus, totals);
            }
            finally
            {
                runtime.Shutdown();
                GameServices.Current?.Dispose();
                GameServices.Bind(null, null);
                GameStatics.Reset(null);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private void PlayIn(BenchReport report, GameRuntime runtime, string scene, int bonus, Totals totals)
    {
        var loads = 0;
        runtime.Scenes.SceneLoaded += _ => loads++;
        if (!runtime.Scenes.LoadSceneNow(runtime.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        runtime.InputSource = new AutoplayInput(runtime, Seed);
        var host = new HeadlessHost(runtime);
        var frameLength = host.FrameLength;
        var first = bonus >= 0 ? BonusHop : scene;
        var levelSet = false;
        var bonusAsked = false;
        var wall = new Stopwatch();

        // Up to the level: the start-up hands the level manager its list, then opens the saved entry of it.
        for (var i = 0; runtime.Scenes.ActiveScene?.Name != scene; i++)
        {
            if (i >= MaxStartFrames)
                throw new InvalidOperationException($"{scene} did not open ({runtime.Scenes.ActiveScene?.Name})");
            // The start-up scene's own list comes first; the game-flow list replaces it once the publisher is ready.
            if (!levelSet && runtime.FindObjectOfType<LevelManager>() is { } manager
                && Array.FindIndex(manager.playableLevels, l => l.sceneName == first) is var index and >= 0)
            {
                runtime.Preferences.SetInt(PreferenceKeys.CurrentLevel, index);
                runtime.Preferences.SetInt(PreferenceKeys.CurrentUILevel, index + 1);
                levelSet = true;
            }
            if (bonus >= 0 && !bonusAsked && runtime.Scenes.ActiveScene?.Name == first && BonusLevelLoader.Instance is { } loader)
            {
                loader.LoadBonusLevel();
                bonusAsked = true;
            }
            wall.Restart();
            host.Step();
            totals.AllWall += wall.Elapsed.TotalSeconds;
            totals.AllSimulated += frameLength;
        }

        var won = false;
        var lost = false;
        var hub = Observer.Instance ?? throw new InvalidOperationException($"{scene} has no event hub");
        hub.OnWinLevel += () => won = true;
        hub.OnLoseLevel += () => lost = true;
        var level = runtime.Scenes.ActiveScene;
        var samples = new List<double>(MaxPlayFrames);
        var cpu = new List<double>(MaxPlayFrames);
        var settleAt = runtime.Time.Now + SettleSeconds;
        var endedAt = -1f;
        long bytes = 0;
        long bytesAll = 0;
        var bytesFrames = 0;
        var worst = 0.0;
        var worstFrame = -1;
        var worstPhases = new double[(int)FramePhase.Count];
        var loadFrames = 0;
        var firstFrame = double.NaN;
        var gen0 = GC.CollectionCount(0);
        double simulated = 0;
        double wallPlay = 0;
        for (var frame = 0; frame < MaxPlayFrames; frame++)
        {
            if (!ReferenceEquals(runtime.Scenes.ActiveScene, level) || runtime.QuitRequested)
                break;
            if (endedAt < 0f && (won || lost))
                endedAt = runtime.Time.UnscaledNow;
            if (endedAt >= 0f && (runtime.Time.TimeScale == 0f || runtime.Time.UnscaledNow - endedAt >= AfterEndSeconds))
                break;
            var loadsBefore = loads;
            var settled = runtime.Time.Now >= settleAt;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadClock.Milliseconds();
            wall.Restart();
            host.Step();
            var elapsed = wall.Elapsed.TotalSeconds;
            var cpuMs = ThreadClock.Milliseconds() - cpuBefore;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            totals.AllWall += elapsed;
            totals.AllSimulated += frameLength;
            if (loads != loadsBefore)
            {
                loadFrames++;
                continue;
            }
            var phases = runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            for (var p = 0; p < (int)FramePhase.Count; p++)
            {
                if (p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            if (frame == 0)
            {
                firstFrame = sum;
                continue;
            }
            samples.Add(sum);
            cpu.Add(cpuMs);
            if (sum > worst)
            {
                worst = sum;
                worstFrame = frame;
                phases.CopyTo(worstPhases);
            }
            simulated += frameLength;
            wallPlay += elapsed;
            bytesAll += allocated;
            if (settled)
            {
                bytes += allocated;
                bytesFrames++;
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var result = won ? "won" : lost ? "lost" : "unfinished";

        var name = $"{Name}.{scene}";
        Console.WriteLine($"{name}.result {result} ({(won || lost ? "the level ended" : "no end within the frame cap or the scene left")})");
        report.Figure(name + ".frames", samples.Count, "frames");
        var sorted = new List<double>(samples);
        sorted.Sort();
        report.Figure(name + ".median", sorted.Count > 0 ? sorted[sorted.Count / 2] : double.NaN, "ms");
        report.Figure(name + ".worst", worst, "ms");
        report.Figure(name + ".worst.frame", worstFrame, "frame");
        var sortedCpu = new List<double>(cpu);
        sortedCpu.Sort();
        if (sortedCpu.Count > 0)
        {
            report.Figure(name + ".median.cpu", sortedCpu[sortedCpu.Count / 2], "ms");
            report.Figure(name + ".worst.cpu", sortedCpu[^1], "ms");
        }
        var top = 0;
        for (var p = 1; p < worstPhases.Length; p++)
        {
            if (worstPhases[p] > worstPhases[top])
                top = p;
        }
        report.Figure($"{name}.worst.{(FramePhase)top}", worstPhases[top], "ms");
        report.Figure(name + ".bytes_per_frame", bytesFrames > 0 ? bytes / (double)bytesFrames : double.NaN, "B");
        report.Figure(name + ".bytes_per_frame.all", samples.Count > 0 ? bytesAll / (double)samples.Count : double.NaN, "B");
        report.Figure(name + ".first_frame", firstFrame, "ms");
        if (loadFrames > 0)
            report.Figure(name + ".load_frames_skipped", loadFrames, "frames");
        report.Figure(name + ".gen0_collections", gen0, "count");

        totals.Frames.AddRange(samples);
        totals.Cpu.AddRange(cpu);
        totals.Simulated += simulated;
        totals.Wall += wallPlay;
        totals.Bytes += bytes;
        totals.BytesFrames += bytesFrames;
        totals.Gen0 += gen0;
        if (worst > totals.Worst)
        {
            totals.Worst = worst;
            totals.WorstLevel = scene;
        }
    }

    // A player past the first-run guide who owns every power; the level itself is chosen once the list is known.
    private static string Profile(int bonus)
    {
        var entries = new List<string>();
        for (var i = 0; i < 5; i++)
            entries.Add($"\"{PreferenceKeys.StickmanGuide(i)}\": 1");
        foreach (var gun in Enum.GetValues<GunType>())
        {
            entries.Add($"\"{PreferenceKeys.GunProgress(gun)}\": 1");
            entries.Add($"\"{PreferenceKeys.GunProgressToShop(gun)}\": 1");
        }
        if (bonus >= 0)
            entries.Add($"\"{PreferenceKeys.NextBonusLevel}\": {bonus}");
        return "{ " + string.Join(", ", entries) + " }";
    }
}
