using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Widgets;

/// <summary>A pin on an arc that turns with a slider's value, optionally smoothed.</summary>
public sealed class DirectionalIndicator_Arc : Component
{
    public Slider? rollBar;
    public RectTransform? pinContainer;

    /// <summary>Degrees of the pin at the slider's maximum.</summary>
    public float step = 90f;

    /// <summary>Smoothing factor; 0 follows the value at once.</summary>
    public float smoothStep;

    [ContentIgnore] public float smoothedAmount;
    [ContentIgnore] public Vector3 resultRotation;

    protected override void Update()
    {
        if (rollBar != null)
            RotateArrow(rollBar.Value);
    }

    public void RotateArrow(float amount)
    {
        if (smoothStep != 0f)
            amount = smoothedAmount + (amount - smoothedAmount) * Math.Clamp(Time.FixedDeltaTime * smoothStep, 0f, 1f);
        smoothedAmount = amount;
        var max = rollBar?.MaxValue ?? 1f;
        if (pinContainer == null || max == 0f)
            return;
        resultRotation = new Vector3(0f, 0f, amount / max * step);
        pinContainer.LocalRotation = Rotation.Euler(resultRotation);
    }
}
