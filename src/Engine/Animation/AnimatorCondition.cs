namespace Palmstorm.Engine.Animation;

/// <summary>One test of a parameter; a transition fires when all of its conditions hold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode Mode { get; set; }

    public string Parameter { get; set; } = string.Empty;

    public float Threshold { get; set; }
}
