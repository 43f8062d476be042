namespace Palmstorm.Engine.Input.Replays;

/// <summary>One line of a replay: a frame, then <see cref="Count"/> − 1 frames in which nothing changes.</summary>
public readonly record struct ReplayRun(InputFrame First, int Count);
