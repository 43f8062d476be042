using Palmstorm.Engine.Time;

namespace Palmstorm.Engine.Input.Replays;

/// <summary>
/// Wraps the outermost input device and writes each frame as the game will read it (after every device, script
/// and autoplay has had its say), with the frame's real length.
/// </summary>
public sealed class InputRecorder(IInputSource inner, GameTime time, ReplayWriter writer) : IInputSource
{
    public ReplayWriter Writer { get; } = writer;

    public void Sample(InputState state)
    {
        inner.Sample(state);
        Writer.Add(state.Capture(time.UnscaledDeltaTime));
    }
}
