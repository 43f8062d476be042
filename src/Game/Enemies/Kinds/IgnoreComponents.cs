using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>One row of a shield: for this power, the enemy's reaction to drop and the look that shows the block.</summary>
[Serializable]
public sealed class IgnoreComponents
{
    public GunType ifIgnoredGun;

    /// <summary>As a rule the enemy's reaction component for that power.</summary>
    public Component? destroyComponent;

    public Material? ignoreMaterial;
}
