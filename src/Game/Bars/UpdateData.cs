namespace Palmstorm.Game.Bars;

/// <summary>The argument of a scene bar's update.</summary>
public readonly record struct UpdateData<T>(float CurrentValue);
