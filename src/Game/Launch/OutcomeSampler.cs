using Palmstorm.Engine.Input;

namespace Palmstorm.Game.Launch;

/// <summary>Lets the <see cref="ReplayOutcome"/> sample the state at the same moment of every frame: as the input is read.</summary>
public sealed class OutcomeSampler(IInputSource inner, ReplayOutcome outcome) : IInputSource
{
    public void Sample(InputState state)
    {
        outcome.Tick();
        inner.Sample(state);
    }
}
