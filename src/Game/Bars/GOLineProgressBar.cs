using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>
/// A filled image its owner moves between a minimum and a maximum, optionally smoothed on physics steps.
/// Reports the end once through <see cref="OnProgressFinished"/>; only <see cref="Initialize"/> rearms it.
/// </summary>
public class GOLineProgressBar : LineBar, ObjectProgressBar, IProgressBar
{
    public FillMethod fillMethod = FillMethod.Horizontal;

    public Action? OnProgressFinished { get; set; }

    protected override FillMethod BarFillMethod => fillMethod;

    public virtual void Initialize(float minValue, float maxValue, float currentValue) => Begin(minValue, maxValue, currentValue);

    public virtual void UpdateCurrentProgress(float currentValue) => MoveTo(currentValue);

    protected override void ReportFinished() => OnProgressFinished?.Invoke();

    protected override string InitializedText() => "Initialized on " + Name;

    protected override string MinAboveMaxText() => "Progress bar " + Name + " has its minimum above its maximum";

    protected override string FinishText(bool atZero) => "Finish was triggered on " + Name + FinishTail(atZero);
}
