namespace Palmstorm.Engine.Animation;

/// <summary>A scalar value at a time (seconds) of a clip.</summary>
public struct FloatKey : IKeyframe
{
    public float Time;
    public float Value;

    public FloatKey(float time, float value)
    {
        Time = time;
        Value = value;
    }

    readonly float IKeyframe.KeyTime => Time;
}
