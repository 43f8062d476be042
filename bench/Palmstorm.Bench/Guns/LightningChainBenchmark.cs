using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Guns.Lightning;

namespace Palmstorm.Bench.Guns;

/// <summary>The lightning stream chained through twenty shipped enemies in Level5 and held on them for ten seconds.</summary>
internal sealed class LightningChainBenchmark : IBenchmark
{
    public string Name => "guns.lightning";

    public void Run(BenchReport report)
    {
        var scene = new PowerHoldScene(GunType.LightningGun);
        var gun = (LightningGun)scene.Gun;
        // A shock too weak to kill, so the whole chain stays alive and shocked for the ten seconds.
        gun.fullEffectDamage = 0.001f;
        var (frame, logic, physics, bytes, lastHalf) = scene.Run();
        if (gun.conductionPath.Count < PowerHoldScene.Count)
            throw new InvalidOperationException($"the chain reached {gun.conductionPath.Count} of {PowerHoldScene.Count} enemies");
        foreach (var enemy in scene.Enemies)
        {
            if (!enemy.GetComponent<EnemyLightning>()!.IsEffectRunning)
                throw new InvalidOperationException("an enemy of the chain is not shocked");
        }
        report.Distribution("guns.lightning.chain_20.frame", frame, "ms");
        report.Distribution("guns.lightning.chain_20.logic", logic, "ms");
        report.Distribution("guns.lightning.chain_20.physics", physics, "ms");
        report.Figure("guns.lightning.chain_20.bytes_per_frame", bytes, "B");
        report.Figure("guns.lightning.chain_20.bytes_per_frame.last_5s", lastHalf, "B");
        scene.Dispose();
    }
}
