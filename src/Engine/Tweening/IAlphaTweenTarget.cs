namespace Palmstorm.Engine.Tweening;

/// <summary>Something with an opacity that tweens can fade (an image, a group).</summary>
public interface IAlphaTweenTarget
{
    float Alpha { get; set; }
}
