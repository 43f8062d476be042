namespace Palmstorm.Engine.Animation;

/// <summary>Bone lengths (metres) of a <see cref="HumanoidRig"/> stick figure; the defaults make a 1.8 m figure.</summary>
public sealed class HumanoidProportions
{
    public float UpperLeg { get; set; } = 0.42f;
    public float LowerLeg { get; set; } = 0.45f;

    /// <summary>Height of the ankle above the sole.</summary>
    public float FootHeight { get; set; } = 0.05f;
    public float HipHalfWidth { get; set; } = 0.1f;

    /// <summary>How far below the hips bone the thighs start (so thighs point footwards from the hips).</summary>
    public float HipDrop { get; set; } = 0.06f;
    public float Spine { get; set; } = 0.1f;
    public float Chest { get; set; } = 0.2f;
    public float Neck { get; set; } = 0.22f;
    public float HeadSize { get; set; } = 0.2f;
    public float ShoulderHalfWidth { get; set; } = 0.18f;
    public float UpperArm { get; set; } = 0.3f;
    public float LowerArm { get; set; } = 0.27f;
    public float Hand { get; set; } = 0.08f;

    /// <summary>Height of the hips above the figure's root (the soles), standing straight.</summary>
    public float HipHeight => HipDrop + UpperLeg + LowerLeg + FootHeight;
}
