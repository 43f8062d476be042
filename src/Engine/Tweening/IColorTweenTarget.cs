using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Tweening;

/// <summary>Something with a colour that tweens can change (an image, a text).</summary>
public interface IColorTweenTarget
{
    Color Color { get; set; }
}
