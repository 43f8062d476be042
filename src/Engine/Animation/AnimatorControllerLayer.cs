namespace Palmstorm.Engine.Animation;

/// <summary>
/// A state machine whose pose overrides the layers below by <see cref="Weight"/>, on the bones of
/// <see cref="Mask"/> only (paths below the animator; empty = every bone). Layer 0's weight is always 1.
/// </summary>
public sealed class AnimatorControllerLayer
{
    public string Name { get; set; } = "Base Layer";

    public float Weight { get; set; } = 1f;

    public string[] Mask { get; set; } = [];

    /// <summary>Entered at start; the first state when empty or unknown.</summary>
    public string DefaultState { get; set; } = string.Empty;

    public List<AnimatorState> States { get; set; } = [];

    public List<AnimatorTransition> AnyStateTransitions { get; set; } = [];

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState { Name = name, Clip = clip };
        States.Add(s);
        if (DefaultState.Length == 0)
            DefaultState = name;
        return s;
    }

    public AnimatorState AddState(string name, BlendTree1D tree)
    {
        var s = AddState(name);
        s.BlendTree = tree;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }
}
