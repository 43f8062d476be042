namespace Palmstorm.Engine.Animation;

/// <summary>
/// A component on an animator's object that sets look-at and limb goals each frame, after the animation was
/// evaluated and before the goals are solved. Goals not set again the next frame fall back to weight 0.
/// </summary>
public interface IAnimatorIkHandler
{
    void OnAnimatorIK(int layerIndex);
}
