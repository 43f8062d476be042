/*
 * Builds particle systems that emit nothing until told to and whose particles outlast the tests,
 * so that counts depend only on what a test sets.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Effects;

internal static class EffectsTestKit
{
    /// <summary>A system configured while its object is inactive, then activated (as content does).</summary>
    public static ParticleSystem CreateSystem(TestWorld world, Action<ParticleSystem> configure, Transform? parent = null, bool activate = true)
    {
        var go = world.Create("Particles", parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        ps.PlayOnAwake = false;
        // Runs after the defaults, so it can override them, and before activation, which reads
        // PlayOnAwake.
        configure(ps);
        if (activate)
            go.SetActive(true);
        return ps;
    }
}
