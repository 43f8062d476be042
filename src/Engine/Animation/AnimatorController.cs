using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Parameters and layered state machines, shared by every animator that names it. It is compiled on first
/// use; after editing a controller that animators already use, call <see cref="Invalidate"/>.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    private ControllerDefinition? definition;

    public List<AnimatorControllerParameter> Parameters { get; set; } = [];

    public List<AnimatorControllerLayer> Layers { get; set; } = [];

    /// <summary>Every distinct clip of the controller's states, in first-use order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var layer in Layers)
            {
                foreach (var state in layer.States)
                {
                    if (state.BlendTree != null)
                    {
                        foreach (var child in state.BlendTree.Children)
                            AddDistinct(clips, child.Clip);
                    }
                    else
                    {
                        AddDistinct(clips, state.Clip);
                    }
                }
            }
            return clips;
        }
    }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        Parameters.Add(new AnimatorControllerParameter { Name = name, Type = type });
        return this;
    }

    /// <summary>Adds a layer (the first one is the base layer, weight 1).</summary>
    public AnimatorControllerLayer AddLayer(string name = "Base Layer", float weight = 1f)
    {
        var layer = new AnimatorControllerLayer { Name = name, Weight = weight };
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Drops the compiled form; animators pick up the edited controller when next enabled or rebound.</summary>
    public void Invalidate() => definition = null;

    internal ControllerDefinition GetDefinition(Log log) => definition ??= ControllerDefinition.Compile(this, log);

    private static void AddDistinct(List<AnimationClip> clips, AnimationClip? clip)
    {
        if (clip != null && !clips.Contains(clip))
            clips.Add(clip);
    }
}
