namespace Palmstorm.Game.Hud;

/// <summary>The praise words.</summary>
public enum StimulType
{
    None = 0,
    Good = 1,
    Perfect = 2,
    Insane = 3,
}
