/*
 * Measures the tween system under a constant load of endless tweens. Run gives each object a move,
 * a scale and a rotation plus either a fade or a plain value tween, then has BenchFrames.Run time
 * the frames and the Tweens phase. The active count is checked before the figures are reported.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;

namespace Palmstorm.Bench.Routines;

/// <summary>10,000 looping tweens (moves, scales, rotations, fades, values) on 2,500 objects, headless, 600 measured frames.</summary>
internal sealed class TweenBenchmark : IBenchmark
{
    private const int Objects = 2_500;

    public string Name => "tweens";

    public void Run(BenchReport report)
    {
        var runtime = new GameRuntime();
        var host = new HeadlessHost(runtime);
        var scene = runtime.Scenes.CreateScene("Bench");
        var tweens = runtime.Tweens;
        var values = new float[Objects];
        for (var i = 0; i < Objects; i++)
        {
            var t = scene.CreateObject($"t{i}").Transform;
            var widget = t.GameObject.AddComponent<Widget>();
            // Durations run from 0.5 to 1.1 seconds in seven steps, so the moves do not all turn
            // round on the same frame: object 10 has 10 % 7 = 3 and takes 0.8 seconds.
            t.TweenLocalMove(new Vector3(i, 1f, 2f), 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.TweenScale(2f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
            t.TweenLocalRotate(new Vector3(0f, 170f, 0f), 0.9f).SetEase(Ease.InOutExpo).SetLoops(-1, LoopType.Yoyo).SetRealtime();
            if (i % 2 == 0)
                tweens.Fade(widget, 0f, 0.6f).SetLoops(-1, LoopType.Yoyo);
            else
                tweens.Value(values, (float)i, 0f, 0.4f, static (v, x) => v[0] = x).SetLoops(-1, LoopType.Yoyo);
        }

        var samples = BenchFrames.Run(host, out var bytesPerFrame, out var phase, FramePhase.Tweens);
        // Four tweens on each of 2,500 objects make 10,000. Endless loops should keep them active,
        // so a lower count means some ended or were replaced.
        if (tweens.ActiveCount != Objects * 4)
            throw new InvalidOperationException($"expected {Objects * 4} tweens, found {tweens.ActiveCount}");
        report.Distribution("tweens.10k.frame", samples, "ms");
        report.Figure("tweens.10k.phase.median", phase, "ms");
        report.Figure("tweens.10k.bytes_per_frame", bytesPerFrame, "B");
    }

    private sealed class Widget : Component, IAlphaTweenTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}
