namespace Palmstorm.Engine.Animation;

/// <summary>A clip with each of its curves resolved to a channel of its controller (-1: no keys).</summary>
internal sealed class ClipBinding(AnimationClip clip, int curves, int floatCurves)
{
    public readonly AnimationClip Clip = clip;
    public readonly int[] PositionChannel = new int[curves];
    public readonly int[] RotationChannel = new int[curves];
    public readonly int[] ScaleChannel = new int[curves];
    public readonly int[] FloatChannel = new int[floatCurves];
}
