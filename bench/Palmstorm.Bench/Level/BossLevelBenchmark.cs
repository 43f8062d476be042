/*
 * Starts the game headless with a stored level that opens BossLevel1, steps it frame by frame
 * under the autoplay and sorts each frame's timings into one of two stretches. Frames before the
 * robot breaks go to the fight lists, and up to 180 unpaused frames from the break onward go to
 * the break lists. Observer events fired inside host.Step set the won and lost flags that end the
 * loop. Byte and phase counters are copied at the warm-up mark and at the break, and the figures
 * are differences between those copies. Nothing is reported unless the robot broke.
 */
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Launch;

namespace Palmstorm.Bench.Level;

/// <summary>
/// BossLevel1 where the boss level list puts it (level 11, two lasers), from the real start-up, played headless by
/// the autoplay: logic (all phases but physics and drawing) and physics per frame over the whole fight and over
/// the frames from the robot's break until the level end pauses the game (its pieces fall and the lightning
/// plays), with the worst frame and the bytes allocated per frame of each stretch.
/// </summary>
internal sealed class BossLevelBenchmark : IBenchmark
{
    private const int MaxFrames = 60 * 180;
    private const int WarmUpFrames = 300;
    private const int BreakFrames = 180;

    public string Name => "level.boss1.autoplay";

    public void Run(BenchReport report)
    {
        var data = Directory.CreateTempSubdirectory("palmstorm-bench-boss").FullName;
        // Must be written before the runtime is created on this data folder. The stored index
        // counts from zero and the UI level from one, so level 11 is the pair 10 and 11.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"currentLevel\": 10, \"currentUILevel\": 11 }");
        var (options, _) = LaunchOptions.Parse(["--headless", "--data-dir", data, "--seed", "2"]);
        var runtime = GameLauncher.CreateRuntime(options!, TextWriter.Null);
        if (!runtime.Scenes.LoadSceneNow(runtime.Scenes.GetSceneNameByBuildIndex(0)!))
            throw new InvalidOperationException("the start-up scene did not load");
        runtime.InputSource = new AutoplayInput(runtime, 2);
        var host = new HeadlessHost(runtime);
        // Gives the start-up at most 1200 frames to reach the boss scene; the robot lookup that
        // follows then serves as the check that it arrived.
        for (var i = 0; i < 1200 && runtime.Scenes.ActiveScene?.Name != "BossLevel1"; i++)
            host.Step();
        var robot = runtime.FindObjectOfType<BossRobot>() ?? throw new InvalidOperationException("BossLevel1 has no robot");
        var won = false;
        var lost = false;
        // Subscribed only now that the level is active. The handlers run during host.Step, so the
        // loop condition sees a result before the next frame begins.
        Observer.Instance!.OnWinLevel += () => won = true;
        Observer.Instance.OnLoseLevel += () => lost = true;

        // Sized for the longest possible run, so that Add never grows the array and adds its own
        // bytes to the allocation figures.
        var logic = new List<double>(MaxFrames);
        var physics = new List<double>(MaxFrames);
        var breakLogic = new List<double>(BreakFrames);
        var breakPhysics = new List<double>(BreakFrames);
        long bytesBefore = 0;
        long[] phaseBefore = [];
        long[] phaseAtBreak = [];
        long breakBytesBefore = 0;
        long breakBytes = 0;
        var measured = 0;
        // Stays at -1 until the robot breaks, which also tells the fight stretch from the break
        // stretch.
        var breakFrame = -1;
        // Past the win the level end takes over; the break window runs on to its end regardless.
        for (var frame = 0; frame < MaxFrames && !lost && (!won || (breakFrame >= 0 && frame < breakFrame + BreakFrames)); frame++)
        {
            if (frame == WarmUpFrames)
            {
                // Clears garbage left by loading so that it weighs less on later frames. The byte
                // counter only grows and covers this thread alone, so a collection does not lower
                // it.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                phaseBefore = runtime.Loop.PhaseBytes.ToArray();
            }
            // Read before the step so that the change to broken is noticed in the very frame that
            // causes it.
            var wasBroken = robot.IsBroken;
            // Also taken before the step: if this turns out to be the break frame, its bytes
            // belong to the break and not to the fight.
            var bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var phases = runtime.Loop.PhaseMilliseconds;
            var sum = 0.0;
            for (var p = 0; p < (int)FramePhase.Count; p++)
            {
                if (p != (int)FramePhase.Physics && p != (int)FramePhase.Draw)
                    sum += phases[p];
            }
            if (!wasBroken && robot.IsBroken)
            {
                breakFrame = frame;
                phaseAtBreak = runtime.Loop.PhaseBytes.ToArray();
                breakBytesBefore = bytesAtFrameStart;
            }
            // Paused frames are left out of the break lists. With a break at frame 2000 the window
            // covers frames 2000 to 2179, and frames after it go into neither stretch.
            if (breakFrame >= 0 && frame < breakFrame + BreakFrames && runtime.Time.TimeScale > 0f)
            {
                breakLogic.Add(sum);
                breakPhysics.Add(phases[(int)FramePhase.Physics]);
                // Overwritten and not summed: each value is the total since the start of the break
                // frame, so the last one stands for the whole stretch.
                breakBytes = GC.GetAllocatedBytesForCurrentThread() - breakBytesBefore;
            }
            else if (breakFrame < 0)
            {
                logic.Add(sum);
                physics.Add(phases[(int)FramePhase.Physics]);
                if (frame >= WarmUpFrames)
                    measured++;
            }
        }
        // A win or a timeout without a break ends here as well. A loss after the break does not
        // throw, and the frames recorded up to then are reported.
        if (breakFrame < 0)
            throw new InvalidOperationException(lost ? "the autoplay lost BossLevel1" : "the robot never broke");
        // Both counters are read at the start of a frame, so they enclose exactly the measured
        // frames: with a break at frame 2000, frames 300 to 1999, which is 1700. NaN means the
        // fight ended within the warm-up.
        var fightBytes = measured > 0 ? (breakBytesBefore - bytesBefore) / (double)measured : double.NaN;

        // The first frames load the scene and fill the pools; the rest is the fight itself.
        var steadyLogic = logic.GetRange(Math.Min(WarmUpFrames, logic.Count), Math.Max(0, logic.Count - WarmUpFrames));
        // The clamps keep GetRange valid for a short fight: 200 frames give start 200 and length
        // 0, while 2000 frames give start 300 and length 1700.
        var steadyPhysics = physics.GetRange(Math.Min(WarmUpFrames, physics.Count), Math.Max(0, physics.Count - WarmUpFrames));
        report.Distribution("level.boss1.autoplay.fight.logic", logic, "ms");
        report.Distribution("level.boss1.autoplay.fight.physics", physics, "ms");
        report.Distribution("level.boss1.autoplay.fight.after_warm_up.logic", steadyLogic, "ms");
        report.Distribution("level.boss1.autoplay.fight.after_warm_up.physics", steadyPhysics, "ms");
        report.Figure("level.boss1.autoplay.fight.bytes_per_frame", fightBytes, "B");
        for (var p = 0; p < phaseBefore.Length && p < phaseAtBreak.Length; p++)
        {
            if (phaseAtBreak[p] != phaseBefore[p])
                report.Figure("level.boss1.autoplay.fight.bytes_per_frame." + (FramePhase)p, (phaseAtBreak[p] - phaseBefore[p]) / (double)measured, "B");
        }
        // Entry 0 is the break frame only while the list is in frame order, so it is read before
        // the list is handed to the report.
        var breakFirstLogic = breakLogic[0];
        var breakFirstPhysics = breakPhysics[0];
        report.Distribution("level.boss1.autoplay.break.logic", breakLogic, "ms");
        report.Distribution("level.boss1.autoplay.break.physics", breakPhysics, "ms");
        report.Figure("level.boss1.autoplay.break.frame.logic", breakFirstLogic, "ms");
        report.Figure("level.boss1.autoplay.break.frame.physics", breakFirstPhysics, "ms");
        report.Figure("level.boss1.autoplay.break.frames", breakLogic.Count, "frames");
        report.Figure("level.boss1.autoplay.break.bytes_per_frame", breakBytes / (double)Math.Max(1, breakLogic.Count), "B");
        report.Figure("level.boss1.autoplay.lasers", robot.ActiveLasers.Count, "lasers");
        runtime.Shutdown();
        GameStatics.Reset(null);
    }
}
