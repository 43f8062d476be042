using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), +X to the right of the picture, +Y up.
/// Screen points are pixels with (0, 0) at the bottom left of the target (the screen or <see cref="TargetTexture"/>).
/// </summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>Cameras draw in ascending depth; the highest-depth camera drawing to the screen is drawn last.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Bit per layer; renderers on other layers are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.AllLayers;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The field of view kept within [1°, 179°], so a broken value never divides by zero.</summary>
    public float EffectiveFieldOfView => float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;

    /// <summary>Width of the target in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, GameObject.Runtime.Input.ScreenWidth);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, GameObject.Runtime.Input.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (left-handed: +Z ahead of the camera), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rotation = t.Rotation;
            var position = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        }
    }

    /// <summary>Camera space to clip space (left-handed, depth 0 at the near plane and 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    public Matrix4x4 ProjectionFor(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(EffectiveFieldOfView * MathUtil.Deg2Rad, aspect, MathF.Max(1e-4f, NearClip), MathF.Max(NearClip + 1e-3f, FarClip));

    /// <summary>Screen pixels (y from the bottom); z is the distance ahead of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var f = 1f / MathF.Tan(EffectiveFieldOfView * MathUtil.Deg2Rad * 0.5f);
        var w = PixelWidth;
        var h = PixelHeight;
        var depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var x = v.X * f / ((float)w / h) / depth;
        var y = v.Y * f / depth;
        return new Vector3((x + 1f) * 0.5f * w, (y + 1f) * 0.5f * h, v.Z);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var d = ScreenDirectionLocal(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(d / d.Z * screen.Z, Transform.Rotation);
    }

    /// <summary>A ray from the camera through screen pixels (y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var d = ScreenDirectionLocal(screen);
        var t = Transform;
        var origin = t.Position + Vector3.Transform(d / d.Z * NearClip, t.Rotation);
        return new Ray(origin, Vector3.Transform(d, t.Rotation));
    }

    protected internal sealed override void OnEnable() => Runtime.Rendering.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Rendering.Unregister(this);

    // Direction in camera space (z = 1) through a screen pixel.
    private Vector3 ScreenDirectionLocal(Vector2 screen)
    {
        var w = PixelWidth;
        var h = PixelHeight;
        var tan = MathF.Tan(EffectiveFieldOfView * MathUtil.Deg2Rad * 0.5f);
        var x = (screen.X / w * 2f - 1f) * tan * ((float)w / h);
        var y = (screen.Y / h * 2f - 1f) * tan;
        return new Vector3(x, y, 1f);
    }
}
