namespace Palmstorm.Engine.Animation;

/// <summary>Keys for a named float of a component (an <see cref="IAnimatedFloatTarget"/>) on the object at <see cref="Path"/>.</summary>
public sealed class FloatCurve
{
    public string Path { get; set; } = string.Empty;

    public string Property { get; set; } = string.Empty;

    public FloatKey[] Keys { get; set; } = [];
}
