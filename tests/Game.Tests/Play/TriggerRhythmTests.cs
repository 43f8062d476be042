/*
 * Checks the rhythm that decides, frame by frame, whether the trigger is held. PressLengths turns
 * those yes-or-no answers into a list of press lengths, and the tests look at the lengths' limits
 * and at their dependence on the seed.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Play;

public class TriggerRhythmTests
{
    // The rig turns a press into a stream after 0.1 s (6 frames): anything in between is neither a tap nor a hold.
    private const int AttackDelayFrames = 6;

    private static List<int> PressLengths(int seed, int frames)
    {
        var rhythm = new TriggerRhythm();
        var random = new GameRandom(seed);
        var lengths = new List<int>();
        var run = 0;
        for (var f = 0; f < frames; f++)
        {
            if (rhythm.Step(random))
            {
                run++;
            }
            else if (run > 0)
            {
                // A press is recorded at its first free frame, so held, held, free gives 2. One
                // still held when the frames run out is left out, as its length is not final.
                lengths.Add(run);
                run = 0;
            }
        }
        return lengths;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void PressesAreQuickTapsOrLongHoldsAndBothOccur(int seed)
    {
        var lengths = PressLengths(seed, 60 * 120);

        // Over 7200 frames, two minutes at 60 a second, lengths of 1 to 5 or of 30 and more pass;
        // 6 to 29 fail.
        Assert.All(lengths, l => Assert.True(l < AttackDelayFrames || l >= 30, $"a press of {l} frames"));
        Assert.Contains(lengths, l => l < AttackDelayFrames);
        Assert.Contains(lengths, l => l >= 30);
    }

    [Fact]
    public void TheSameSeedPressesTheSameWay()
    {
        Assert.Equal(PressLengths(5, 3000), PressLengths(5, 3000));
        Assert.NotEqual(PressLengths(5, 3000), PressLengths(6, 3000));
    }
}
