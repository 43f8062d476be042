namespace Palmstorm.Game.Core;

/// <summary>The hand skins; <see cref="None"/> means nothing chosen.</summary>
public enum HandsSkin
{
    Standard = 0,
    Beast = 1,
    Cyber = 2,
    Woman = 3,
    Skeleton = 4,
    Amphibian = 5,
    Knight = 6,
    Alien = 7,
    Tanos = 8,
    None = 9,
}
