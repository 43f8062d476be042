using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Game.Effects;

/// <summary>Gives the particle system and the trail on its object a colour-over-life gradient written in the
/// scene file (gradients are not plain data the loader can bind directly).</summary>
public sealed class EffectGradient : Component, IPrewarmed
{
    public GradientColorKey[] Colors { get; set; } = [];

    public GradientAlphaKey[] Alphas { get; set; } = [];

    private bool applied;

    // Given when the effect is made, not when it first plays in a fight.
    public void Prewarm() => Apply();

    protected override void Awake() => Apply();

    private void Apply()
    {
        if (applied)
            return;
        applied = true;
        if (Colors.Length == 0)
        {
            Log.Warning($"EffectGradient on '{Name}' has no colour keys; the effect keeps its own colours");
            return;
        }
        var alphas = Alphas.Length > 0 ? Alphas : [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];
        var gradient = new Gradient(Colors, alphas);
        var particles = GetComponent<ParticleSystem>();
        if (particles != null)
        {
            particles.ColorOverLifetime = gradient;
            particles.ColorOverLifetimeEnabled = true;
        }
        var trail = GetComponent<TrailRenderer>();
        if (trail != null)
            trail.ColorGradient = gradient;
    }
}
