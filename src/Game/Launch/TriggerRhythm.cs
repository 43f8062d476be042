using Palmstorm.Engine.Mathematics;

namespace Palmstorm.Game.Launch;

/// <summary>
/// When the autoplay's finger is down while it has a target: mostly long holds (the stream), now and then a
/// burst of quick taps (the tap shot), with short gaps between. Counted in frames so a seed replays exactly.
/// </summary>
public sealed class TriggerRhythm
{
    /// <summary>Chance that the next press is a hold rather than a burst of taps.</summary>
    public const float HoldChance = 0.7f;

    // A tap must be let go before the rig's attack delay (0.1 s) turns it into a stream.
    private const int TapMinFrames = 2;
    private const int TapMaxFrames = 5;
    private const int HoldMinFrames = 36;
    private const int HoldMaxFrames = 150;

    private bool down;
    private int framesLeft;
    private int tapsLeft;

    /// <summary>Whether the finger is down this frame.</summary>
    public bool Step(GameRandom random)
    {
        if (framesLeft <= 0)
            Next(random);
        framesLeft--;
        return down;
    }

    /// <summary>Starts afresh with the next target.</summary>
    public void Reset()
    {
        down = false;
        framesLeft = 0;
        tapsLeft = 0;
    }

    private void Next(GameRandom random)
    {
        if (down)
        {
            down = false;
            framesLeft = tapsLeft > 0 ? random.Range(8, 16) : random.Range(4, 16);
            return;
        }
        down = true;
        if (tapsLeft > 0)
        {
            tapsLeft--;
            framesLeft = random.Range(TapMinFrames, TapMaxFrames);
        }
        else if (random.Value < HoldChance)
        {
            framesLeft = random.Range(HoldMinFrames, HoldMaxFrames);
        }
        else
        {
            tapsLeft = random.Range(2, 6);
            framesLeft = random.Range(TapMinFrames, TapMaxFrames);
        }
    }
}
