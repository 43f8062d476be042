/*
 * Measures the HUD in three successive windows on one runtime: frames with defeats and power
 * switches, frames without them, and a coin flight. Run unlocks the guns, activates the core
 * singletons and only then instantiates the HUD prefab. One loop covers warm-up and measurement,
 * so the rhythm of events carries on unbroken between them. Allocation figures are differences of
 * the current thread's running byte counter.
 */
using System.Diagnostics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Progression;

namespace Palmstorm.Bench.Hud;

/// <summary>
/// The shipped HUD prefab alone over the level's core singletons, headless, every power owned: the carousel
/// stepping between powers while it snaps and scales, the level bar gliding after each defeat. Figures: the
/// frame's cost and bytes per frame with those events, the bytes per frame without them, and one 15-coin flight.
/// </summary>
internal sealed class HudFrameBenchmark : IBenchmark
{
    private const int WarmUp = 240;
    private const int Measured = 1200;

    public string Name => "hud.frame";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-hud").FullName;
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "3"]);
        var runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (runtime.Scenes.Source is not ContentLibrary content)
            throw new InvalidOperationException("no content");
        // Unlocked before the HUD exists, so its carousel starts with every power already owned.
        foreach (var gun in Enum.GetValues<GunType>())
            runtime.Preferences.SetGunUnlocked(gun, true);
        var scene = runtime.Scenes.CreateScene("HudBench");
        var core = scene.CreateObject("Core");
        // Inactive while it is assembled, so progressionData is in place before PlayerProgress
        // becomes active.
        core.SetActive(false);
        var observer = core.AddComponent<Observer>();
        core.AddComponent<UsefulMethods>();
        core.AddComponent<UpdateManager>();
        core.AddComponent<ObjectPooler>();
        core.AddComponent<PlayerProgress>().progressionData = content.LoadAsset<ProgressionData>("data/progression/ProgressionData");
        core.AddComponent<GunProgress>();
        core.AddComponent<PlayerWallet>();
        core.SetActive(true);
        runtime.Instantiate(content.GetPrefab("prefabs/Hud/Hud"));
        var host = new HeadlessHost(runtime);
        host.Step(2);
        // 1200 / 30 + 240 / 30 + 1 = 49, one more than the 48 defeats the loop raises, so the
        // count is never used up during the run.
        runtime.FindObjectOfType<LevelProgressBar>()!.InitializeProgress(Measured / 30 + WarmUp / 30 + 1);
        observer.OnStartGame();
        var carousel = runtime.FindObjectOfType<GunButtonsHolder>()!;

        var frames = new List<double>(Measured);
        long before = 0;
        var direction = 1;
        for (var i = 0; i < WarmUp + Measured; i++)
        {
            if (i == WarmUp)
            {
                // Collects the garbage of set-up and warm-up now, so that it does not weigh on the
                // measured frames. The byte counter is cumulative and is not lowered by a
                // collection.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            if (i % 30 == 0)
                observer.OnEnemyDefeated();
            if (i % 45 == 0)
            {
                // Turns round at either end: with four buttons, index 3 and direction 1 would give
                // 4, so direction becomes -1 and the carousel moves to 2.
                if (carousel.nearestButtonIndex + direction < 0 || carousel.nearestButtonIndex + direction >= carousel.buttons.Length)
                    direction = -direction;
                carousel.SwitchGunByArrow(direction);
            }
            // The clock starts after the defeat and switch calls, so frame times hold only the
            // step that follows them, while the byte figure includes the calls themselves.
            var start = Stopwatch.GetTimestamp();
            host.Step();
            if (i >= WarmUp)
                frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;

        // Without defeats or power changes: the carousel's snap and scaling alone.
        var idleBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var idle = (GC.GetAllocatedBytesForCurrentThread() - idleBefore) / 300.0;

        var coins = CoinAnimator.Instance!;
        var from = carousel.Transform;
        var to = runtime.FindObjectOfType<MoneyViewer>()!.Transform;
        // An unmeasured first flight takes the one-time allocations, leaving the second to show
        // the repeat cost.
        coins.SpawnMovingCoins(from, to, 1f);
        host.Step(90);
        GC.Collect();
        var flightBefore = GC.GetAllocatedBytesForCurrentThread();
        coins.SpawnMovingCoins(from, to, 1f);
        host.Step(90);
        // A total over the 90 frames, not a per-frame value; it includes whatever the rest of the
        // HUD allocates meanwhile.
        var flight = GC.GetAllocatedBytesForCurrentThread() - flightBefore;

        report.Distribution("hud.frame.time", frames, "ms");
        report.Figure("hud.frame.bytes_per_frame", perFrame, "B");
        report.Figure("hud.frame.idle_bytes_per_frame", idle, "B");
        report.Figure("hud.coins.flight_bytes", flight, "B");
    }
}
