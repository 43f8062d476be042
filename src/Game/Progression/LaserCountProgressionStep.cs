namespace Palmstorm.Game.Progression;

/// <summary>From UI level <see cref="afterLevel"/> on, the boss robot has <see cref="laserCount"/> lasers.</summary>
[Serializable]
public sealed class LaserCountProgressionStep
{
    public int laserCount;
    public int afterLevel;
}
