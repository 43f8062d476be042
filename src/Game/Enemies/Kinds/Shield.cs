using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Enemies;

/// <summary>Makes its enemy immune to one power and shows which.</summary>
public sealed class Shield : Palmstorm.Engine.Objects.Component
{
    public GunType ignoredGun;
    public MeshRenderer? renderer;

    public GunType GetIgnoredGun() => ignoredGun;
}
