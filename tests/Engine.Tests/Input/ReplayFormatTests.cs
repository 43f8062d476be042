/*
 * Checks that recorded input survives the trip through the replay text format. Frames() captures a
 * varied run, Write sends it through a ReplayWriter, and Parse reads the text back into a
 * ReplayFile, which an InputPlayback can play into a new InputState. Further tests cover a
 * recording that was cut short, malformed files, whose errors must name the right line, and an
 * output that can't be written.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Input.Replays;

namespace Palmstorm.Engine.Tests.Input;

public class ReplayFormatTests
{
    /// <summary>
    /// In this raw string \n is a backslash and an n, not a line break, so the store still fits on
    /// one line of the file.
    /// </summary>
    private static readonly ReplayHeader Header = new(42, "0Preload", new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local), """{"money":5,"name":"a b\nc"}""");

    // Frames as devices leave them, odd ones included: a key let go and pressed again in one sample (a script over
    // a device), a pointer overridden after the device set it, text, the wheel, a resize, a long idle stretch.
    private static List<InputFrame> Frames()
    {
        var state = new InputState { ScreenWidth = 540, ScreenHeight = 960 };
        var frames = new List<InputFrame>();
        // The same state serves all frames, so keys, pointer and window size carry over unless a
        // sample changes them. Capture comes last, when the flags of the frame are complete.
        void Frame(float dt, Action<InputState> sample)
        {
            state.BeginSample();
            sample(state);
            frames.Add(state.Capture(dt));
        }
        Frame(1f / 60f, s => s.SetPointer(false, new Vector2(10f, 20f)));
        // With the frame before it this makes 101 equal frames, which are expected on one line.
        for (var i = 0; i < 100; i++)
            Frame(1f / 60f, s => s.SetPointer(false, new Vector2(10f, 20f)));
        Frame(1f / 60f, s => s.SetKey(Key.Enter, true));
        // The key was already down, so this leaves it held with both a release and a press in the
        // same frame, written as Enter=111.
        Frame(1f / 60f, s =>
        {
            s.SetKey(Key.Enter, false);
            s.SetKey(Key.Enter, true);
        });
        Frame(0.0213f, s =>
        {
            s.SetKey(Key.Enter, false);
            s.SetPointer(true, new Vector2(100.125f, 0.1f));
        });
        // The device reports the pointer up and the override then puts it down elsewhere; the
        // frame has to keep the result of both calls.
        Frame(0.0213f, s =>
        {
            s.SetPointer(false, new Vector2(3f, 4f));
            s.OverridePointer(true, true, new Vector2(101.3f, 7.77f));
        });
        // The text holds a space and an equals sign, which also divide the fields of a line, as
        // well as a percent sign and characters outside ASCII.
        Frame(0.0213f, s =>
        {
            s.SetPointer(false, new Vector2(101.3f, 7.77f));
            s.TypedText = "名字 a=b%";
            s.ScrollDelta = -1.5f;
            s.SetKey(Key.F3, true);
            s.SetKey(Key.LeftControl, true);
        });
        Frame(0.0213f, s =>
        {
            s.ScreenWidth = 800;
            s.ScreenHeight = 600;
            s.SetKey(Key.F3, false);
            s.SetKey(Key.LeftControl, true);
        });
        return frames;
    }

    private static string Write(IEnumerable<InputFrame> frames, params string[] outcome)
    {
        var text = new StringWriter();
        using (var writer = new ReplayWriter(text, Header))
        {
            foreach (var f in frames)
                writer.Add(f);
            // Ends the recording with its outcome; a writer disposed without this call leaves a
            // file that has none.
            writer.Finish(outcome);
        }
        return text.ToString();
    }

    // Lines as a file reader gives them: no empty line after the last line break.
    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    private static ReplayFile Parse(string text) => ReplayFile.Parse("test.replay", Lines(text));

    [Fact]
    public void EveryFrameComesBackAsItWasCapturedAndIdleFramesShareALine()
    {
        Assert.True((int)Key.Count <= 64, "keys are kept in 64-bit masks");
        var frames = Frames();

        var text = Write(frames, "level 1 won", "frames 107");
        var replay = Parse(text);
        var playback = new InputPlayback(replay);
        // Starts empty and gets no BeginSample from this test, so Sample alone must rebuild every
        // flag.
        var state = new InputState();
        var played = new List<InputFrame>();
        var touches = new List<int>();
        while (playback.HasNext)
        {
            // Read before Sample, which moves the playback on to the next frame.
            var length = playback.NextFrameLength;
            playback.Sample(state);
            played.Add(state.Capture(length));
            touches.Add(state.TouchCount);
        }

        Assert.Equal(frames, played);
        Assert.Equal(frames.Count, replay.FrameCount);
        Assert.Equal(Header, replay.Header);
        Assert.Equal(["level 1 won", "frames 107"], replay.Outcome);
        // The line breaks at both ends pin the whole line, so an extra field would fail the test.
        Assert.Contains("\n101 dt=0.016666668 size=540x960 at=10,20\n", text);
        // Frame length, size and pointer are the same as in the frame before and are not written
        // again.
        Assert.Contains("\n1 Enter=111\n", text);
        Assert.Contains(" type=", text);
        Assert.DoesNotContain("名字", text);
        Assert.Equal(0, touches[0]);
        // Index 103 is the first frame with the pointer down: 101 idle frames and two Enter frames
        // come before it.
        Assert.Equal(1, touches[103]);
    }

    [Fact]
    public void AFileCutBeforeItsOutcomeStillPlaysButHasNone()
    {
        var text = new StringWriter();
        // Finish is left out on purpose, so the file stops after its input lines.
        using (var writer = new ReplayWriter(text, Header))
        {
            foreach (var f in Frames())
                writer.Add(f);
        }

        var replay = Parse(text.ToString());

        Assert.Equal(Frames().Count, replay.FrameCount);
        Assert.Null(replay.Outcome);
    }

    /// <summary>
    /// Lines count from 1. Six lines lead up to the input, so its first frame line is 7. A file
    /// that ends too early is reported at its last line: 2 for the missing scene, 9 for the outcome
    /// without an end. Empty text still counts as one line.
    /// </summary>
    [Theory]
    [InlineData("", 1, "not a Palmstorm replay")]
    [InlineData("palmstorm-replay 2\n", 1, "format 2")]
    [InlineData("palmstorm-replay 1\nseed 1\n", 2, "ends before the 'scene' line")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore []\n", 5, "not a JSON object")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1 at=1\n", 7, "'at=1'")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1 None=100\n", 7, "'None=100'")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1 dt=-0.5\n", 7, "frame length")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1\n1 at=NaN,1\n", 8, "'at=NaN,1'")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1 edges=2\n", 7, "edges=")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n1\noutcome\nframes 1\n", 9, "ends before the outcome's 'end'")]
    [InlineData("palmstorm-replay 1\nseed 1\nscene 0Preload\nclock 2026-01-01T00:00:00.0000000\nstore {}\ninput\n99999999999\n", 7, "number of frames")]
    public void ABrokenFileNamesItsLine(string text, int line, string why)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse("x.replay", Lines(text)));

        Assert.Equal(line, e.Line);
        Assert.Contains(why, e.Reason);
        Assert.StartsWith($"x.replay line {line}: ", e.Message);
    }

    [Fact]
    public void AWriteThatFailsIsToldOnceAndTheRunGoesOn()
    {
        var reasons = new List<string>();
        // The writer must keep the exception to itself: it hands the reason to the callback once,
        // though 107 frames and Finish follow, and keeps it in Failure.
        using var writer = new ReplayWriter(new FullDisk(), Header, reasons.Add);

        foreach (var f in Frames())
            writer.Add(f);
        writer.Finish(["frames 1"]);

        Assert.Equal(["No space left on device"], reasons);
        Assert.Equal("No space left on device", writer.Failure);
    }

    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base class passes its other writes down to this method, so one override makes any
        /// text fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }
}
