namespace Palmstorm.Engine.Animation;

/// <summary>A key of a curve: its time in seconds (the value's type differs per curve).</summary>
public interface IKeyframe
{
    float KeyTime { get; }
}
