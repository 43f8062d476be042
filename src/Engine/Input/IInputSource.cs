namespace Palmstorm.Engine.Input;

/// <summary>A device that fills the input state once at the start of every frame.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
