namespace Palmstorm.Game.Bars;

/// <summary>What a scene bar of type T sends when it finishes.</summary>
public readonly record struct OnFinishProgress<T>;
