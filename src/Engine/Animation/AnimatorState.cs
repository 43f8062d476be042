namespace Palmstorm.Engine.Animation;

/// <summary>A state of a layer: a clip or a 1D blend tree, played at a speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    public AnimationClip? Clip { get; set; }

    /// <summary>When set, used instead of <see cref="Clip"/>.</summary>
    public BlendTree1D? BlendTree { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? Loop { get; set; }

    public List<AnimatorTransition> Transitions { get; set; } = [];

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        Transitions.Add(t);
        return t;
    }
}
