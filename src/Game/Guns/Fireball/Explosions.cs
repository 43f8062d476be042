using System.Numerics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Guns.Fireball;

/// <summary>The fireballs' blast: an object from the "Explosion" pool, put where a fireball vanished and played.</summary>
public static class Explosions
{
    public static GameObject? PlayAt(Vector3 position)
    {
        var blast = ObjectPooler.Instance?.SpawnObject(GameConstants.PoolExplosion, position);
        if (blast != null)
            PlayParticles(blast);
        return blast;
    }

    /// <summary>Restarts the blast's particles (the root system and its children) from the beginning.</summary>
    public static void PlayParticles(GameObject blast)
    {
        // The shared blast of barrels and lasers knows its own effects.
        if (blast.GetComponent<Props.Explosion>() is { } explosion)
        {
            explosion.PlayParticles();
            return;
        }
        if (blast.GetComponent<ParticleSystem>() is not { } system)
            return;
        system.Stop(true, true);
        system.Play(true);
    }
}
