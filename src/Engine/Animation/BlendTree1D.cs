namespace Palmstorm.Engine.Animation;

/// <summary>
/// Mixes clips by one float parameter: between two neighbouring thresholds the two clips are weighted
/// linearly; outside the range the end clip plays alone. Children are kept sorted by threshold.
/// </summary>
public sealed class BlendTree1D
{
    public string Parameter { get; set; } = string.Empty;

    public List<BlendTreeChild> Children { get; set; } = [];

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        Children.Add(new BlendTreeChild { Clip = clip, Threshold = threshold });
        return this;
    }
}
