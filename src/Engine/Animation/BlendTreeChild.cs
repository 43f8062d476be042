namespace Palmstorm.Engine.Animation;

/// <summary>A clip of a 1D blend tree and the parameter value at which it plays alone.</summary>
public sealed class BlendTreeChild
{
    public AnimationClip? Clip { get; set; }

    public float Threshold { get; set; }

    public float Speed { get; set; } = 1f;
}
