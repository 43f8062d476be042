namespace Palmstorm.Engine.Input.Replays;

/// <summary>
/// Feeds a replay's frames one by one in place of the devices. The host asks <see cref="NextFrameLength"/> for
/// the length of each frame before running it, so the clock steps as it did in the recorded run.
/// </summary>
public sealed class InputPlayback : IInputSource
{
    private readonly IReadOnlyList<ReplayRun> runs;
    private int run;
    private int inRun;
    private InputFrame next;

    public InputPlayback(ReplayFile replay)
    {
        runs = replay.Runs;
        FrameCount = replay.FrameCount;
        next = runs.Count > 0 ? runs[0].First : InputFrame.Start;
    }

    public int FrameCount { get; }

    /// <summary>Frames fed so far.</summary>
    public int Played { get; private set; }

    public bool HasNext => Played < FrameCount;

    /// <summary>The real length of the frame the next <see cref="Sample"/> feeds.</summary>
    public float NextFrameLength => next.FrameLength;

    public void Sample(InputState state)
    {
        // Past the end the input rests: nothing new held, nothing pressed.
        state.Apply(next);
        if (!HasNext)
        {
            next = next.Unchanged();
            return;
        }
        Played++;
        if (++inRun < runs[run].Count)
        {
            next = next.Unchanged();
            return;
        }
        inRun = 0;
        run++;
        next = run < runs.Count ? runs[run].First : next.Unchanged();
    }
}
