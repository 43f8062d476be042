namespace Palmstorm.Engine.Animation;

internal sealed class LayerDefinition
{
    public string Name = string.Empty;
    public float Weight = 1f;
    public StateDefinition[] States = [];
    public TransitionDefinition[] AnyState = [];
    public int DefaultState;

    /// <summary>Per transform path of the controller: whether this layer may write it (null: all).</summary>
    public bool[]? PathMask;
}
