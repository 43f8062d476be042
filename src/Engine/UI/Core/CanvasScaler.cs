using System.Numerics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits any screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScale(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return 1f;
        // A logarithmic blend keeps the scale symmetric: half-way between 2x and 0.5x is 1x.
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    protected internal sealed override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
            canvas.Scaler = this;
    }
}
