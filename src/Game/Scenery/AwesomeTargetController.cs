using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering.Effects;

namespace Palmstorm.Game.Scenery;

/// <summary>A group of particle effects that a collision can put out all at once.</summary>
public sealed class AwesomeTargetController : Component
{
    [ContentIgnore] private readonly List<ParticleSystem> effects = new(8);

    /// <summary>Stops the effect on this object and on its children.</summary>
    public void StopUsAll()
    {
        effects.Clear();
        GetComponentsInChildren(effects);
        for (var i = 0; i < effects.Count; i++)
            effects[i].Stop(false);
    }
}
