namespace Palmstorm.Engine.Animation;

/// <summary>A clip that a layer's current state plays, with its blend weight.</summary>
public readonly struct AnimatorClipInfo(AnimationClip clip, float weight)
{
    public AnimationClip Clip { get; } = clip;

    public float Weight { get; } = weight;
}
