namespace Palmstorm.Game.Bars;

/// <summary>A bar its owner drives by direct calls.</summary>
public interface ObjectProgressBar
{
    Action? OnProgressFinished { get; set; }

    void Initialize(float minValue, float maxValue, float currentValue);

    void UpdateCurrentProgress(float currentValue);
}
