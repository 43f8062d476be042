using System.Collections;
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Widgets;

/// <summary>A spinner: turns its rectangle by ten degrees every fifth of a second of real time while enabled.</summary>
public sealed class LoadingImage : Component
{
    public const float StepDegrees = -10f;

    public RectTransform? rectTransform;

    private readonly WaitForSecondsRealtime updateStep = new(0.2f);

    protected override void OnEnable()
    {
        rectTransform ??= Transform as RectTransform;
        StartRoutine(Spin());
    }

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Spin()
    {
        while (true)
        {
            yield return updateStep;
            if (rectTransform != null)
                rectTransform.LocalRotation *= Rotation.Euler(new Vector3(0f, 0f, StepDegrees));
        }
    }
}
