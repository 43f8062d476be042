namespace Palmstorm.Engine.Rendering.Effects;

/// <summary>A particle setting that is either a constant or a random pick between two constants.</summary>
public struct MinMaxValue
{
    public float Min;
    public float Max;

    public MinMaxValue(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMaxValue(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    /// <summary>The constant, or a fresh pick in [Min, Max].</summary>
    public readonly float Pick(Mathematics.GameRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator MinMaxValue(float constant) => new(constant);

    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
