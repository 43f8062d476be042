namespace Palmstorm.Game.Core;

/// <summary>The power kinds; stored as these integers and named by these names in keys and statistics.</summary>
public enum GunType
{
    FireGun = 0,
    LightningGun = 1,
    TelekinesisGun = 2,
    IceGun = 3,
    StoneGun = 4,
    PoisonGun = 5,
    BlackHoleGun = 6,
    WaterGun = 7,
    InflationGun = 8,
}
