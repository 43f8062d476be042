namespace Palmstorm.Game.Core;

/// <summary>The powers the level's rig holds a gun for; a power it lacks cannot be chosen in that level.</summary>
public interface ICarriedGuns
{
    bool Carries(GunType gunType);
}
