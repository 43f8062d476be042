namespace Palmstorm.Game.Bars;

/// <summary>A bar that shows a value between a minimum and a maximum and reports once when it reaches its end.</summary>
public interface IProgressBar
{
    bool Finished { get; }

    float MinValue { get; }

    float MaxValue { get; }

    float CurrentValue { get; }

    VisualBehaviour VisualBehaviour { get; }

    FillDirection FillDirection { get; }

    SmoothType SmoothType { get; }

    float SmoothDuration { get; }

    /// <summary>The bar counts down: it finishes at its minimum.</summary>
    bool Decrease { get; }

    float CurrentProgress();

    void InitializeVisual();

    void UpdateVisual();

    void CheckProgress();
}
