namespace Palmstorm.Engine.Animation;

/// <summary>
/// A component whose named floats clips can animate (a UI element's alpha, a scale factor). Names are
/// given as <see cref="Animator.StringToHash"/> hashes; the animator binds once and then only gets and sets.
/// </summary>
public interface IAnimatedFloatTarget
{
    bool HasAnimatedFloat(int propertyHash);

    float GetAnimatedFloat(int propertyHash);

    void SetAnimatedFloat(int propertyHash, float value);
}
