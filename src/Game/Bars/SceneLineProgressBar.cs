using Palmstorm.Engine.Content;

namespace Palmstorm.Game.Bars;

/// <summary>
/// A horizontal line bar driven directly or through the static notifications of its concrete type T:
/// while enabled it answers <see cref="InitializeProgress"/> and <see cref="UpdateProgress"/>, and it raises
/// <see cref="OnProgressFinished"/> once when it reaches its end.
/// </summary>
public abstract class SceneLineProgressBar<T> : LineBar, SceneProgressBar<T>, IProgressBar where T : SceneLineProgressBar<T>
{
    [ContentIgnore] public static Action<InitialData<T>> InitializeProgress = Noop;
    [ContentIgnore] public static Action<UpdateData<T>> UpdateProgress = Noop;
    [ContentIgnore] public static Action<OnFinishProgress<T>> OnProgressFinished = Noop;

    private readonly Action<InitialData<T>> initializeHandler;
    private readonly Action<UpdateData<T>> updateHandler;

    protected SceneLineProgressBar()
    {
        initializeHandler = Initialize;
        updateHandler = UpdateCurrentProgress;
    }

    [ContentIgnore] public OnFinishProgress<T> FinishProgress { get; private set; }

    public void Initialize(InitialData<T> initData)
    {
        FinishProgress = default;
        Begin(initData.MinValue, initData.MaxValue, initData.CurrentValue);
    }

    public void UpdateCurrentProgress(UpdateData<T> progressData) => MoveTo(progressData.CurrentValue);

    protected override void ReportFinished() => OnProgressFinished(FinishProgress);

    protected override string InitializedText() => "Initialized " + typeof(T).Name;

    protected override string MinAboveMaxText() => typeof(T).Name + " has its minimum above its maximum";

    // Made with the type: the level's bar finishes on the last enemy's defeat, in the middle of a frame of play.
    private static readonly string FinishedAtZero = "Finish was triggered in " + typeof(T).Name + FinishTail(atZero: true);
    private static readonly string FinishedAtFull = "Finish was triggered in " + typeof(T).Name + FinishTail(atZero: false);

    protected override string FinishText(bool atZero) => atZero ? FinishedAtZero : FinishedAtFull;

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

    private static void Noop<TArg>(TArg _)
    {
    }
}
