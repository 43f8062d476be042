namespace Palmstorm.Engine.Animation;

/// <summary>A compiled state: one clip, or blend-tree children sorted by threshold.</summary>
internal sealed class StateDefinition
{
    public string Name = string.Empty;
    public int ShortNameHash;
    public int FullPathHash;
    public int Clip = -1;
    public int TreeParameter = -1;
    public float[] Thresholds = [];
    public int[] TreeClips = [];
    public float[] TreeSpeeds = [];
    public float Speed = 1f;
    public bool Loop;
    public TransitionDefinition[] Transitions = [];

    public bool IsTree => TreeClips.Length > 0;
}
