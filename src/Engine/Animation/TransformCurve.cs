namespace Palmstorm.Engine.Animation;

/// <summary>
/// Keys for one transform, found by its path of names below the animator's object ("" is the animator's own
/// object). Each channel is optional: an empty key array leaves that value to other clips or the rest pose.
/// </summary>
public sealed class TransformCurve
{
    public string Path { get; set; } = string.Empty;

    public Vector3Key[] Position { get; set; } = [];

    public QuaternionKey[] Rotation { get; set; } = [];

    public Vector3Key[] Scale { get; set; } = [];
}
