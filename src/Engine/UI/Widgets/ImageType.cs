/*
 * Picks how an Image draws its sprite, Simple unless set otherwise.
 */
namespace Palmstorm.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
