using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward (+Z).</summary>
public class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>Cameras draw in ascending depth; the highest-depth camera drawing to the screen is drawn last.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
}
