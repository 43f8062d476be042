namespace Palmstorm.Game.Bars;

/// <summary>The arguments of a scene bar's initialisation; typed by the bar so each bar type has its own.</summary>
public readonly record struct InitialData<T>(float MinValue, float MaxValue, float CurrentValue);
