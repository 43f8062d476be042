using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>
/// A filled image its owner moves between a minimum and a maximum, optionally smoothed on physics steps.
/// Reports the end once through <see cref="OnProgressFinished"/>; only <see cref="Initialize"/> rearms it.
/// </summary>
public class GOLineProgressBar : Component, ObjectProgressBar, IProgressBar
{
    public Image? progressBarImage;
    public VisualBehaviour visualBehaviour;
    public FillDirection fillDirection;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public SmoothType smoothType;
    public float smoothDuration = 1f;

    private readonly WaitForFixedUpdate waitForFixedFrame;

    public GOLineProgressBar() => waitForFixedFrame = WaitForFixedUpdate.Instance;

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
        Finished = false;
        MinValue = minValue;
        MaxValue = maxValue;
        CurrentValue = currentValue;
        // Once a bar has started full it stays a countdown, even across later initialisations.
        if (LineBarMath.Progress(minValue, maxValue, currentValue) >= 1f)
            Decrease = true;
        InitializeVisual();
        Log.Info("Initialized on " + Name + " with Values (click for full details)"
            + LineBarMath.ValuesText(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        UpdateVisual();
    }

    public virtual void UpdateCurrentProgress(float currentValue)
    {
        switch (smoothType)
        {
            case SmoothType.None:
                CurrentValue = currentValue;
                CheckProgress();
                UpdateVisual();
                break;
            case SmoothType.VisuallyOnly:
                CurrentValue = currentValue;
                CheckProgress();
                StartRoutine(SmoothUpdateUI());
                break;
            default:
                StartRoutine(SmoothUpdateCurrentProgress(currentValue));
                break;
        }
    }

    public float CurrentProgress() => LineBarMath.Progress(MinValue, MaxValue, CurrentValue);

    public float CurrentVisualProgress() => LineBarMath.VisualProgress(visualBehaviour, MinValue, MaxValue, CurrentValue);

    public void InitializeVisual()
    {
        if (progressBarImage == null)
            return;
        progressBarImage.Type = ImageType.Filled;
        progressBarImage.FillMethod = fillMethod;
        progressBarImage.FillOrigin = fillDirection == FillDirection.Original ? 0 : 1;
    }

    public void UpdateVisual()
    {
        if (progressBarImage != null)
            progressBarImage.FillAmount = CurrentVisualProgress();
    }

    public void CheckProgress()
    {
        if (Finished)
            return;
        if (MinValue > MaxValue)
            Log.Error("Progress bar " + Name + " has its minimum above its maximum");
        var progress = CurrentProgress();
        if (Decrease ? progress > 0f : progress < 1f)
            return;
        Log.Info("Finish was triggered on " + Name + (Decrease ? " with CurrentProgress() == 0" : " with CurrentProgress() == 1"));
        OnProgressFinished?.Invoke();
        Finished = true;
    }

    private IEnumerator SmoothUpdateCurrentProgress(float target)
    {
        var start = Time.FixedNow;
        while (CurrentValue != target)
        {
            CurrentValue = LineBarMath.MoveTowards(CurrentValue, target, LineBarMath.AllowedStep(Time.FixedNow - start, smoothDuration));
            CheckProgress();
            UpdateVisual();
            yield return waitForFixedFrame;
        }
    }

    private IEnumerator SmoothUpdateUI()
    {
        var start = Time.FixedNow;
        while (progressBarImage != null)
        {
            var target = Math.Clamp(CurrentVisualProgress(), 0f, 1f);
            if (progressBarImage.FillAmount == target)
                yield break;
            progressBarImage.FillAmount = LineBarMath.MoveTowards(progressBarImage.FillAmount, target,
                LineBarMath.AllowedStep(Time.FixedNow - start, smoothDuration));
            yield return waitForFixedFrame;
        }
    }
}
