using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Engine.Animation;

/// <summary>A layer's current (or next) state as the game reads it.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>Hash of the state's name, e.g. "Run".</summary>
    public int ShortNameHash { get; }

    /// <summary>Hash of "LayerName.StateName", e.g. "Base Layer.Run".</summary>
    public int FullPathHash { get; }

    /// <summary>Loops completed plus the fraction of the current one (not wrapped).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle of the state at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True when name is the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        var h = MathUtil.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
