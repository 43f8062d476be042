using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>A rotation at a time (seconds) of a clip; neighbouring keys are slerped.</summary>
public struct QuaternionKey : IKeyframe
{
    public float Time;
    public Quaternion Value;

    public QuaternionKey(float time, Quaternion value)
    {
        Time = time;
        Value = value;
    }

    readonly float IKeyframe.KeyTime => Time;
}
