using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Bench.Guns;

/// <summary>
/// The black-hole stream held for ten seconds on twenty shipped enemies in Level5: it swallows them all in its first
/// seconds (each shrinks for a second and drops), then runs on with nothing left to catch.
/// </summary>
internal sealed class BlackHoleSwallowBenchmark : IBenchmark
{
    public string Name => "guns.blackhole";

    public void Run(BenchReport report)
    {
        var scene = new PowerHoldScene(GunType.BlackHoleGun);
        var (frame, logic, physics, bytes, lastHalf) = scene.Run();
        var swallowed = 0;
        foreach (var enemy in scene.Enemies)
        {
            if (enemy.GetComponent<EnemyTelekinesing>() is not { } grab || grab.Center.Transform.LocalScale.X < 0.01f)
                swallowed++;
        }
        if (swallowed < PowerHoldScene.Count)
            throw new InvalidOperationException($"the black hole swallowed {swallowed} of {PowerHoldScene.Count} enemies");
        report.Distribution("guns.blackhole.swallow_20.frame", frame, "ms");
        report.Distribution("guns.blackhole.swallow_20.logic", logic, "ms");
        report.Distribution("guns.blackhole.swallow_20.physics", physics, "ms");
        report.Figure("guns.blackhole.swallow_20.bytes_per_frame", bytes, "B");
        report.Figure("guns.blackhole.swallow_20.bytes_per_frame.last_5s", lastHalf, "B");
        scene.Dispose();
    }
}
