using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>A filled image its owner moves between a minimum and a maximum, optionally smoothed.</summary>
public class GOLineProgressBar : Component, ObjectProgressBar, IProgressBar
{
    public Image? progressBarImage;
    public VisualBehaviour visualBehaviour;
    public FillDirection fillDirection;
    public SmoothType smoothType;
    public float smoothDuration;

    public float MinValue { get; private set; }

    public float MaxValue { get; private set; }

    public float CurrentValue { get; private set; }

    public bool Finished { get; private set; }

    public bool Decrease { get; private set; }

    public Action? OnProgressFinished { get; set; }

    public VisualBehaviour VisualBehaviour => visualBehaviour;

    public FillDirection FillDirection => fillDirection;

    public SmoothType SmoothType => smoothType;

    public float SmoothDuration => smoothDuration;

    public virtual void Initialize(float minValue, float maxValue, float currentValue)
    {
        MinValue = minValue;
        MaxValue = maxValue;
        CurrentValue = currentValue;
        Finished = false;
        Decrease = Decrease || false;
    }

    public virtual void UpdateCurrentProgress(float currentValue) => CurrentValue = currentValue;

    public float CurrentProgress() => MaxValue == MinValue ? 0f : (CurrentValue - MinValue) / (MaxValue - MinValue);

    public void InitializeVisual()
    {
    }

    public void UpdateVisual()
    {
    }

    public void CheckProgress()
    {
    }
}
