using System.Numerics;

namespace Palmstorm.Engine.Animation;

/// <summary>A vector value at a time (seconds) of a clip.</summary>
public struct Vector3Key : IKeyframe
{
    public float Time;
    public Vector3 Value;

    public Vector3Key(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }

    readonly float IKeyframe.KeyTime => Time;
}
