/*
 * Times the animation system on its own by calling it directly instead of running whole frames.
 * Sixty rigs share one controller, each with its own motion value, and step 120 times unmeasured
 * so that start-up work stays out of the figures. Then 600 steps are timed one by one, and the
 * bytes allocated over the whole loop are averaged per step.
 */
using System.Diagnostics;
using System.Numerics;
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Host;

namespace Palmstorm.Bench.Animation;

/// <summary>Sixty stick figures on one shared controller, each running the locomotion blend tree.</summary>
internal sealed class AnimationBenchmark : IBenchmark
{
    private const int Figures = 60;
    private const int Frames = 600;
    private const float Dt = 1f / 60f;

    public string Name => "animation";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        var scene = runtime.Scenes.CreateScene("Bench");
        var controller = StickFigureClips.CreateController();
        var animators = new Animator[Figures];
        for (var i = 0; i < Figures; i++)
        {
            var root = scene.CreateObject("Figure" + i);
            // The division is between integers, so the figures fill rows of ten: figure 37 stands
            // at x 7, z 3.
            root.Transform.LocalPosition = new Vector3(i % 10, 0f, i / 10);
            var avatar = HumanoidRig.Build(root.Transform);
            var a = root.AddComponent<Animator>();
            a.Avatar = avatar;
            a.Controller = controller;
            // Runs from 0.3 for figure 0 to about 1.68 for figure 59, so no two figures blend
            // alike.
            a.SetFloat("MotionValue", 0.3f + 1.4f * i / Figures); // idle-run and run-shake mixes
            animators[i] = a;
        }

        var system = runtime.Animation;
        for (var f = 0; f < 120; f++)
        {
            system.Evaluate(Dt);
            system.RunInverseKinematics();
        }

        // Sized up front, so that adding samples does not grow the list and count as allocation of
        // the measured steps.
        var samples = new List<double>(Frames);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            system.Evaluate(Dt);
            system.RunInverseKinematics();
            samples.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)Frames;

        report.Distribution("animation.evaluate.60figures", samples, "ms");
        report.Figure("animation.evaluate.60figures.bytes_per_frame", bytes, "B");
        GC.KeepAlive(animators);
    }
}
