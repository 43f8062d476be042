/*
 * Turns a value into a row of images and reports its end once through a static delegate. Raising
 * InitializeProgress for a type T reaches the enabled bars of that T, which store the range,
 * decide whether they count down and rebuild their points. Raising UpdateProgress then stores the
 * new value, tests for the end and repaints the points around the value. Initialisation has to
 * come first, since it creates the points and clears Finished. The end is judged from the value
 * alone, so it is reported even when no points could be made.
 */
using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>
/// A scene bar drawn as a row of stage points, one per whole unit of the maximum: completed, current and still
/// ahead. Driven like the line bar, through the static notifications of its type T; it has no smoothing.
/// </summary>
public abstract class SceneStageProgressBar<T> : Component, SceneProgressBar<T>, IProgressBar where T : SceneStageProgressBar<T>
{
    /// <summary>
    /// Static fields of a generic class exist once per T, so bars of different types never hear
    /// each other. Starting from Noop lets callers invoke them without a null check.
    /// </summary>
    [ContentIgnore] public static Action<InitialData<T>> InitializeProgress = Noop;
    [ContentIgnore] public static Action<UpdateData<T>> UpdateProgress = Noop;
    [ContentIgnore] public static Action<OnFinishProgress<T>> OnProgressFinished = Noop;

    public Sprite? nextStageSprite;
    public Sprite? currentStageSprite;
    public Sprite? completeStageSprite;
    public GameObject? stagePointImageTemplate;
    public GameObject? stagePointsParentPanel;
    public bool Animate;

    /// <summary>The state a point plays when it completes; 0 for none.</summary>
    public int AnimationHash;

    public VisualBehaviour visualBehaviour;
    public FillDirection fillDirection;

    /// <summary>
    /// In order of progress: index 0 is the first stage, whichever way the row fills.
    /// </summary>
    [ContentIgnore] public Image[] stagePoints = [];

    private readonly Action<InitialData<T>> initializeHandler;
    private readonly Action<UpdateData<T>> updateHandler;

    protected SceneStageProgressBar()
    {
        // One delegate of each is kept, so that switching the bar on and off reuses it.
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

    /// <summary>
    /// Part of IProgressBar, but code that handles bars through that interface must not read the
    /// smoothing of this one.
    /// </summary>
    public SmoothType SmoothType => throw new NotSupportedException("Stage progress bars not implements smoothing.");

    public float SmoothDuration => throw new NotSupportedException("Stage progress bars not implements  smoothing.");

    public void Initialize(InitialData<T> initData)
    {
        FinishProgress = default;
        Finished = false;
        MinValue = initData.MinValue;
        MaxValue = initData.MaxValue;
        CurrentValue = initData.CurrentValue;
        // A bar that starts full, such as 5 in 0 to 5, counts down. Nothing sets Decrease back to
        // false, so a later initialisation keeps it.
        if (LineBarMath.Progress(MinValue, MaxValue, CurrentValue) >= 1f)
            Decrease = true;
        Log.Info("Initialized " + typeof(T).Name + " with Values (click for full details)"
            + LineBarMath.ValuesText(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        // The points follow the value from the first update on.
        InitializeVisual();
    }

    public void UpdateCurrentProgress(UpdateData<T> progressData)
    {
        CurrentValue = progressData.CurrentValue;
        // Listeners hear of the end before the points are repainted.
        CheckProgress();
        UpdateVisual();
    }

    public float CurrentProgress() => LineBarMath.Progress(MinValue, MaxValue, CurrentValue);

    public float CurrentVisualValue() =>
        visualBehaviour == VisualBehaviour.InvertedRelativeToActual ? MaxValue - CurrentValue + 1f : CurrentValue;

    public void InitializeVisual()
    {
        for (var i = 0; i < stagePoints.Length; i++)
        {
            if (stagePoints[i] != null && stagePoints[i].IsAlive)
            {
                stagePoints[i].GameObject.SetActive(false);
                Runtime.Destroy(stagePoints[i].GameObject);
            }
        }
        // Emptied before the checks below: if they fail, the bar has no points and later updates
        // paint nothing.
        stagePoints = [];
        if (stagePointImageTemplate == null || stagePointsParentPanel == null)
        {
            Log.Error(typeof(T).Name + " needs a stage point template and a parent panel");
            return;
        }
        // The fraction is cut, so a maximum of 5.9 gives five points; a negative one gives none.
        // The minimum plays no part.
        var count = Math.Max(0, (int)MaxValue);
        var points = new Image[count];
        var made = 0;
        for (var i = 0; i < count; i++)
        {
            var point = Runtime.Instantiate(stagePointImageTemplate, stagePointsParentPanel.Transform);
            point.SetActive(true);
            var image = point.GetComponent<Image>();
            if (image == null)
            {
                Log.Error(typeof(T).Name + ": the stage point template has no image");
                Runtime.Destroy(point);
                continue;
            }
            image.PreserveAspect = true;
            image.Sprite = nextStageSprite;
            points[made++] = image;
        }
        // Drops the empty tail, so the array holds no null from a point that had no image.
        if (made < count)
            Array.Resize(ref points, made);
        // Reversed before the first sprite is set, so stage 0 is the last point created.
        if (fillDirection == FillDirection.Reverted)
            Array.Reverse(points);
        stagePoints = points;
        if (stagePoints.Length > 0)
            stagePoints[0].Sprite = currentStageSprite;
    }

    public void UpdateVisual()
    {
        // With five points and a value of 2, point 3 becomes next, 1 complete and 2 current. At 5
        // only point 4 is in range, and it becomes complete. Other points keep their sprites,
        // which relies on the value moving one stage at a time.
        var v = (int)CurrentVisualValue();
        var n = stagePoints.Length;
        if (v + 1 >= 1 && v + 1 < n)
            stagePoints[v + 1].Sprite = nextStageSprite;
        if (v - 1 >= 0 && v - 1 < n)
        {
            stagePoints[v - 1].Sprite = completeStageSprite;
            if (Animate)
                PlayCompletion(v - 1);
        }
        if (v >= 0 && v < n)
            stagePoints[v].Sprite = currentStageSprite;
    }

    public void CheckProgress()
    {
        if (Finished)
            return;
        if (MinValue > MaxValue)
            Log.Error(typeof(T).Name + " has its minimum above its maximum");
        // An empty range gives 0, which ends a countdown at once but never a bar that counts up.
        var progress = CurrentProgress();
        if (Decrease ? progress > 0f : progress < 1f)
            return;
        Log.Info("Finish was triggered in " + typeof(T).Name + (Decrease ? " with CurrentProgress() <= 0" : " with CurrentProgress() >= 1"));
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
        // Removing the only handler from a delegate yields null; Noop keeps the field callable.
        InitializeProgress = (InitializeProgress - initializeHandler) ?? Noop;
        UpdateProgress = (UpdateProgress - updateHandler) ?? Noop;
    }

    private void PlayCompletion(int index)
    {
        var animator = stagePoints[index].GetComponent<Animator>();
        if (AnimationHash == 0 || animator == null)
        {
            Log.Warning(typeof(T).Name + ": set the animation hash in the stage bar and give the stage point template "
                + "an animation state machine with the completion animation");
            return;
        }
        animator.Play(AnimationHash, 0, 0f);
    }

    private static void Noop<TArg>(TArg _)
    {
    }
}
