using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Lightning;

/// <summary>
/// The lightning stream's look: a bolt at the muzzle that is always on while firing, and a jagged bolt that runs
/// through the chained targets in the order they were reached and ends at its fixed end point; the sun may flicker.
/// </summary>
public sealed class LightningGunVisual : Component
{
    /// <summary>The bolt never holds more targets than this before its end point.</summary>
    public const int MaxPathIndex = 100;

    private const float FlickerRate = 20f;
    private const float FlickerMin = 0.1f;
    private const float FlickerMax = 0.5f;

    public GameObject? staticLightning;
    public LightningBoltRenderer? dynamicLightning;
    public bool blinkingLight;

    [ContentIgnore] private Light? sun;
    private bool flickering;

    /// <summary>The scene's main light, the one that flickers.</summary>
    public Light? Sun => sun;

    protected override void Awake() => sun = Runtime.FindObjectOfType<Light>();

    public void SetEffectEnabled(bool value)
    {
        if (!GameObject.IsNullOrDead(staticLightning) && staticLightning!.ActiveSelf != value)
            staticLightning.SetActive(value);
        if (dynamicLightning != null && dynamicLightning.IsAlive && dynamicLightning.GameObject.ActiveSelf != value)
            dynamicLightning.GameObject.SetActive(value);
        if (!blinkingLight || sun == null || !sun.IsAlive)
            return;
        if (value)
        {
            flickering = true;
            // From the effects stream: a flicker must not shift what the game's own draws hand the fight.
            sun.Intensity = MathUtil.Lerp(sun.Intensity, Runtime.EffectsRandom.Range(FlickerMin, FlickerMax), FlickerRate * Time.DeltaTime);
        }
        else if (flickering)
        {
            // Only a light this gun dimmed is brought back; every release resets every gun.
            flickering = false;
            UsefulMethods.Instance?.ResetSunIntensity(sun);
        }
    }

    /// <summary>Adds a target just before the fixed end point, so the bolt runs through the targets in order.</summary>
    public void UpdatePath(GameObject nextTarget)
    {
        if (dynamicLightning == null || GameObject.IsNullOrDead(nextTarget))
            return;
        var index = Math.Clamp(dynamicLightning.Points.Count - 1, 0, MaxPathIndex);
        dynamicLightning.Insert(index, nextTarget.Transform);
    }

    /// <summary>Back to the end point alone.</summary>
    public void ClearPath() => dynamicLightning?.KeepOnlyLast();
}
