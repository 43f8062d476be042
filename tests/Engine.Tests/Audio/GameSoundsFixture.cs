using Palmstorm.Engine.Audio;

namespace Palmstorm.Engine.Tests.Audio;

/// <summary>The game's clips, synthesised once for all the tests that look at them.</summary>
public sealed class GameSoundsFixture
{
    public SoundLibrary Library { get; } = GameSounds.Synthesize();
}
