namespace Palmstorm.Engine.Animation;

/// <summary>
/// Keyframed motion of a hierarchy: transform curves by relative path and named float curves. Plain data,
/// built in code with <see cref="AnimationClipBuilder"/> or filled by the content loader.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds; a clip of length 0 is a single pose.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Cubic (Catmull-Rom) interpolation between keys instead of linear; rotations stay slerped.</summary>
    public bool Smooth { get; set; }

    public TransformCurve[] TransformCurves { get; set; } = [];

    public FloatCurve[] FloatCurves { get; set; } = [];

    public override string ToString() => Name;
}
