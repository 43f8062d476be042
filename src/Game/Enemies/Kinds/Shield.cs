using System.Collections;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Time;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>
/// Makes its enemy immune to one power by removing the enemy's reaction to it, and shows which power it blocks.
/// Telekinesis is the exception: its reaction checks the shield itself.
/// </summary>
public sealed class Shield : Palmstorm.Engine.Objects.Component
{
    /// <summary>After the enemy's own components have started and wired their reactions.</summary>
    public const float ApplyDelay = 0.1f;

    public GunType ignoredGun;
    public MeshRenderer? renderer;
    public IgnoreComponents[] ignoreComponents = [];

    public GunType GetIgnoredGun() => ignoredGun;

    protected override void Start() => StartRoutine(ApplyLater());

    /// <summary>Drops the reaction of every row for the ignored power and shows that row's material.</summary>
    public void ApplyShield()
    {
        for (var i = 0; i < ignoreComponents.Length; i++)
        {
            var entry = ignoreComponents[i];
            if (entry == null)
                continue;
            Log.Error("  ignoredGun === " + ignoredGun + " , ignoreComponents[i].ifIgnoredGun == " + entry.ifIgnoredGun);
            if (ignoredGun != entry.ifIgnoredGun)
                continue;
            if (ignoredGun == GunType.TelekinesisGun)
                break;
            if (renderer != null && entry.ignoreMaterial != null)
                renderer.SharedMaterial = entry.ignoreMaterial;
            if (entry.destroyComponent != null)
                Runtime.Destroy(entry.destroyComponent);
        }
    }

    protected override void OnValidate()
    {
        if (renderer == null)
            return;
        foreach (var entry in ignoreComponents)
        {
            if (entry != null && entry.ifIgnoredGun == ignoredGun && entry.ignoreMaterial != null)
                renderer.SharedMaterial = entry.ignoreMaterial;
        }
    }

    private IEnumerator ApplyLater()
    {
        yield return new WaitForSeconds(ApplyDelay);
        ApplyShield();
    }
}
