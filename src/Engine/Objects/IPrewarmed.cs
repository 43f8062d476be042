namespace Palmstorm.Engine.Objects;

/// <summary>
/// A component that takes its buffers when its object is made (a scene load, an instantiation), inactive or not,
/// so that its first enable in the middle of a fight allocates nothing.
/// </summary>
public interface IPrewarmed
{
    void Prewarm();
}
