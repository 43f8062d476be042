namespace Palmstorm.Game.Bars;

/// <summary>A bar that anyone can drive through the static notifications of its type.</summary>
public interface SceneProgressBar<T>
{
    OnFinishProgress<T> FinishProgress { get; }

    void Initialize(InitialData<T> initData);

    void UpdateCurrentProgress(UpdateData<T> progressData);
}
