using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>
/// A horizontal line bar driven directly or through the static notifications of its concrete type T:
/// while enabled it answers <see cref="InitializeProgress"/> and <see cref="UpdateProgress"/>, and it raises
/// <see cref="OnProgressFinished"/> once when it reaches its end.
/// </summary>
public abstract class SceneLineProgressBar<T> : Component, SceneProgressBar<T>, IProgressBar where T : SceneLineProgressBar<T>
{
    [ContentIgnore] public static Action<InitialData<T>> InitializeProgress = Noop;
    [ContentIgnore] public static Action<UpdateData<T>> UpdateProgress = Noop;
    [ContentIgnore] public static Action<OnFinishProgress<T>> OnProgressFinished = Noop;

    public Image? progressBarImage;
    public VisualBehaviour visualBehaviour;
    public FillDirection fillDirection;
    public SmoothType smoothType;
    public float smoothDuration = 1f;

    private readonly WaitForFixedUpdate waitForFixedFrame;
    private readonly Action<InitialData<T>> initializeHandler;
    private readonly Action<UpdateData<T>> updateHandler;

    protected SceneLineProgressBar()
    {
        waitForFixedFrame = WaitForFixedUpdate.Instance;
        initializeHandler = Initialize;
        updateHandler = UpdateCurrentProgress;
    }

    [ContentIgnore] public float MinValue { get; private set; }

    [ContentIgnore] public float MaxValue { get; private set; }

    [ContentIgnore] public float CurrentValue { get; private set; }

    [ContentIgnore] public bool Finished { get; private set; }

    [ContentIgnore] public bool Decrease { get; private set; }

    [ContentIgnore] public OnFinishProgress<T> FinishProgress { get; private set; }

    public VisualBehaviour VisualBehaviour => visualBehaviour;

    public FillDirection FillDirection => fillDirection;

    public SmoothType SmoothType => smoothType;

    public float SmoothDuration => smoothDuration;

    public void Initialize(InitialData<T> initData)
    {
        FinishProgress = default;
        Finished = false;
        MinValue = initData.MinValue;
        MaxValue = initData.MaxValue;
        CurrentValue = initData.CurrentValue;
        if (LineBarMath.Progress(MinValue, MaxValue, CurrentValue) >= 1f)
            Decrease = true;
        InitializeVisual();
        Log.Info("Initialized " + typeof(T).Name + " with Values (click for full details)"
            + LineBarMath.ValuesText(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        UpdateVisual();
    }

    public void UpdateCurrentProgress(UpdateData<T> progressData)
    {
        var value = progressData.CurrentValue;
        switch (smoothType)
        {
            case SmoothType.None:
                CurrentValue = value;
                CheckProgress();
                UpdateVisual();
                break;
            case SmoothType.VisuallyOnly:
                CurrentValue = value;
                CheckProgress();
                StartRoutine(SmoothUpdateUI());
                break;
            default:
                StartRoutine(SmoothUpdateCurrentProgress(value));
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
        progressBarImage.FillMethod = FillMethod.Horizontal;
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
            Log.Error(typeof(T).Name + " has its minimum above its maximum");
        var progress = CurrentProgress();
        if (Decrease ? progress > 0f : progress < 1f)
            return;
        Log.Info("Finish was triggered in " + typeof(T).Name + (Decrease ? " with CurrentProgress() == 0" : " with CurrentProgress() == 1"));
        OnProgressFinished(FinishProgress);
        Finished = true;
    }

    protected sealed override void OnEnable()
    {
        InitializeProgress += initializeHandler;
        UpdateProgress += updateHandler;
    }

    protected sealed override void OnDisable()
    {
        InitializeProgress = (InitializeProgress - initializeHandler) ?? Noop;
        UpdateProgress = (UpdateProgress - updateHandler) ?? Noop;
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

    private static void Noop<TArg>(TArg _)
    {
    }
}
