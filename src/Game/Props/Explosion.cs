using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Game.Props;

/// <summary>The pooled blast of a barrel or a boss laser: its effects play from the start on every use.</summary>
public sealed class Explosion : Component
{
    public ParticleSystem[] particles = [];

    public void PlayParticles()
    {
        for (var i = 0; i < particles.Length; i++)
        {
            var effect = particles[i];
            if (effect == null || !effect.IsAlive)
                continue;
            effect.Clear(false);
            effect.Play(false);
        }
    }
}
