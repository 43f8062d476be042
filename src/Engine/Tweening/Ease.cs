/*
 * Selects the formula in EaseCurve.Evaluate; Linear has no case there and takes the default
 * branch, which returns t unchanged.
 */
namespace Palmstorm.Engine.Tweening;

/// <summary>Easing curves of a tween's progress.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
}
