using System.Numerics;

namespace Palmstorm.Engine.Input;

/// <summary>One finger this frame; positions in screen pixels with y = 0 at the bottom edge.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
