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
/// Every level in one run of the game from the real start-up (a player past the first-run guide who owns every
/// power), played headless by the autoplay on one seed; after each level the autoplay leads through the level
/// end, and the next level is picked from the level that opens, as a player would (the saved level set and
/// loaded; a bonus level through the bonus loader). Per level: play frames, median and worst logic + physics
/// (the whole frame but drawing), bytes allocated per play frame, collections; overall: the same over all play
/// frames and the real-time factor.
/// <para>A play frame is any frame of the level scene from its second one up to the level end pausing the game
/// (or <see cref="AfterEndSeconds"/> past the win or loss). The load is the frame whose end commits the scene
/// switch and the level's first frame, which runs the Start of every object the load made (the level's start
/// screen is up then); the first frame is reported on its own, as ".first_frame". Bytes are counted once the
/// level has run <see cref="SettleSeconds"/> (pools filled); "bytes_per_frame.all" counts every play frame. The
/// ".cpu" figures are the main thread's CPU time for the same frames (the physics step runs on it too): on a
/// crowded machine the wall figures also hold the time the thread waited for a core.</para>
/// <para>Headless, a level lasts a second or two of wall time, so the first levels run while the runtime is
/// still recompiling hot code (tiered compilation); in a window that phase is over within the first level.</para>
/// </summary>
internal sealed class AllLevelsBenchmark : IBenchmark
{
    private const int Seed = 1;
    private const int MaxTravelFrames = 60 * 180;
    private const int MaxPlayFrames = 60 * 240;
    private const float SettleSeconds = 5f;
    private const float AfterEndSeconds = 5f;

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
        public readonly long[] PhaseBytes = new long[(int)FramePhase.Count];
        public readonly double[] PhaseMilliseconds = new double[(int)FramePhase.Count];
        public long PhaseFrames;
    }

    private GameRuntime runtime = null!;
    private HeadlessHost host = null!;
    private int loads;

    public void Run(BenchReport report)
    {
        var totals = new Totals();
        // As the game does at its start. The game's start-up screen outlasts it; stepped headless, the start-up
        // would not, so the first level waits for it here (this is start-up, not play).
        var warming = Stopwatch.StartNew();
        GameLauncher.WarmUpCode()?.Join();
        report.Figure(Name + ".code_warm_up", warming.Elapsed.TotalSeconds, "s");
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-all").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), Profile());
            var (options, error) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture)]);
            if (options == null)
                throw new InvalidOperationException(error);
            runtime = GameLauncher.CreateRuntime(options, TextWriter.Null);
            // As the game does on every switch.
            GameLauncher.CollectGarbageOnSwitches(runtime);
            try
            {
                runtime.Scenes.SceneLoaded += _ => loads++;
                if (!runtime.Scenes.LoadSceneNow(runtime.Scenes.GetSceneNameByBuildIndex(0)!))
                    throw new InvalidOperationException("the start-up scene did not load");
                runtime.InputSource = new AutoplayInput(runtime, Seed);
                host = new HeadlessHost(runtime);
                foreach (var (scene, bonus) in Levels())
                {
                    Travel(scene, bonus, totals);
                    Play(report, scene, totals);
                }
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
        report.Distribution(Name + ".logic_physics", totals.Frames, "ms");
        report.Distribution(Name + ".logic_physics.cpu", totals.Cpu, "ms");
        Console.WriteLine($"{Name}.worst_level {totals.WorstLevel} level");
        report.Figure(Name + ".bytes_per_frame", totals.BytesFrames > 0 ? totals.Bytes / (double)totals.BytesFrames : double.NaN, "B");
        for (var p = 0; p < totals.PhaseBytes.Length; p++)
        {
            if (totals.PhaseBytes[p] != 0 && totals.BytesFrames > 0)
                report.Figure($"{Name}.bytes_per_frame.{(FramePhase)p}", totals.PhaseBytes[p] / (double)totals.BytesFrames, "B");
        }
        // Where the play frames' time goes, on average: what to shorten for the real-time factor.
        for (var p = 0; p < totals.PhaseMilliseconds.Length; p++)
        {
            if (totals.PhaseFrames > 0)
                report.Figure($"{Name}.ms_per_frame.{(FramePhase)p}", totals.PhaseMilliseconds[p] / totals.PhaseFrames, "ms");
        }
        report.Figure(Name + ".gen0_collections", totals.Gen0, "count");
        report.Figure(Name + ".play_seconds", totals.Simulated, "s");
        report.Figure(Name + ".speed", totals.Simulated / totals.Wall, "x");
        report.Figure(Name + ".speed.all_frames", totals.AllSimulated / totals.AllWall, "x");
    }

    // From wherever the last level left off to the given level. The autoplay leads through the level end's
    // screens to the level they open (the next one, or the same again); unless that is the wanted one, the wanted
    // one is picked from there as a player would: the saved level set and the scene loaded, or, for a bonus level,
    // the bonus loader asked.
    private void Travel(string scene, int bonus, Totals totals)
    {
        var ended = runtime.Scenes.ActiveScene;
        var asked = false;
        var wall = new Stopwatch();
        for (var i = 0; runtime.Scenes.ActiveScene?.Name != scene || ReferenceEquals(runtime.Scenes.ActiveScene, ended); i++)
        {
            if (i >= MaxTravelFrames)
                throw new InvalidOperationException($"{scene} did not open ({runtime.Scenes.ActiveScene?.Name})");
            var active = runtime.Scenes.ActiveScene;
            // The start-up opens the first level by itself.
            if (!asked && !ReferenceEquals(active, ended) && active?.Name != GameConstants.PreloadSceneName
                && runtime.FindObjectOfType<LevelManager>() is { } manager)
            {
                if (bonus >= 0)
                {
                    var loader = BonusLevelLoader.Instance ?? throw new InvalidOperationException($"{active} has no bonus loader");
                    loader.nextLevelIndex = bonus;
                    loader.LoadBonusLevel();
                }
                else
                {
                    var index = Array.FindIndex(manager.playableLevels, l => l.sceneName == scene);
                    if (index < 0)
                        throw new InvalidOperationException($"{scene} is not in the level list");
                    runtime.Preferences.SetInt(PreferenceKeys.CurrentLevel, index);
                    runtime.Preferences.SetInt(PreferenceKeys.CurrentUILevel, index + 1);
                    runtime.Scenes.LoadScene(scene);
                }
                asked = true;
            }
            wall.Restart();
            host.Step();
            totals.AllWall += wall.Elapsed.TotalSeconds;
            totals.AllSimulated += host.FrameLength;
        }
    }

    private void Play(BenchReport report, string scene, Totals totals)
    {
        var frameLength = host.FrameLength;
        var wall = new Stopwatch();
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
        var worstPhysics = 0.0;
        var worstPhysicsFrame = -1;
        var loadFrames = 0;
        var firstFrame = double.NaN;
        var phaseBefore = new long[(int)FramePhase.Count];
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
            runtime.Loop.PhaseBytes.CopyTo(phaseBefore);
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
            for (var p = 0; p < (int)FramePhase.Count; p++)
                totals.PhaseMilliseconds[p] += phases[p];
            totals.PhaseFrames++;
            if (phases[(int)FramePhase.Physics] > worstPhysics)
            {
                worstPhysics = phases[(int)FramePhase.Physics];
                worstPhysicsFrame = frame;
            }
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
                var phaseAfter = runtime.Loop.PhaseBytes;
                for (var p = 0; p < phaseAfter.Length; p++)
                    totals.PhaseBytes[p] += phaseAfter[p] - phaseBefore[p];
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
        // The physics step on its own: contact bursts after explosions and piles of ragdolls.
        report.Figure(name + ".worst_physics", worstPhysics, "ms");
        report.Figure(name + ".worst_physics.frame", worstPhysicsFrame, "frame");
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

    // A player past the first-run guide who owns every power.
    private static string Profile()
    {
        var entries = new List<string>();
        for (var i = 0; i < 5; i++)
            entries.Add($"\"{PreferenceKeys.StickmanGuide(i)}\": 1");
        foreach (var gun in Enum.GetValues<GunType>())
        {
            entries.Add($"\"{PreferenceKeys.GunProgress(gun)}\": 1");
            entries.Add($"\"{PreferenceKeys.GunProgressToShop(gun)}\": 1");
        }
        return "{ " + string.Join(", ", entries) + " }";
    }
}
