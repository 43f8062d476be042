/*
 * Turns the text of a recorded run back into runs of input frames. Read loads the lines and hands
 * them to Parse, which takes the header in the order ReplayWriter wrote it, then the frame lines,
 * then an optional outcome section. One Reader serves as the shared cursor, so the order of calls
 * on it is the file format. ParseFrames decodes a frame line as changes against the last frame
 * before it, undoing ReplayWriter.Describe; a change to the tokens or defaults on one side needs
 * the same change on the other.
 */
using System.Globalization;
using System.Numerics;

namespace Palmstorm.Engine.Input.Replays;

/// <summary>
/// A replay as read back: its header, its frames (as runs, so a long idle stretch costs one entry) and the
/// outcome lines of the recorded run, which are null when that run never finished writing them.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>More frames than a replay may hold (a day at 60 frames a second is far fewer).</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>Seconds one frame may last: a window left suspended for a day still replays.</summary>
    public const float MaxFrameLength = 86_400f;

    private ReplayFile(ReplayHeader header, IReadOnlyList<ReplayRun> runs, int frameCount, IReadOnlyList<string>? outcome)
    {
        Header = header;
        Runs = runs;
        FrameCount = frameCount;
        Outcome = outcome;
    }

    public ReplayHeader Header { get; }

    public IReadOnlyList<ReplayRun> Runs { get; }

    /// <summary>
    /// The sum of the run counts, not the number of runs: lines counting 1 and 5 give 6.
    /// </summary>
    public int FrameCount { get; }

    /// <summary>
    /// An outcome section without lines gives an empty list, not null.
    /// </summary>
    public IReadOnlyList<string>? Outcome { get; }

    /// <summary>Reads a replay file; a file that is missing, foreign or broken is a <see cref="ReplayFormatException"/>.</summary>
    public static ReplayFile Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayFormatException(path, 0, $"cannot be read ({e.Message})");
        }
        return Parse(path, lines);
    }

    /// <summary>Reads a replay from its lines; <paramref name="name"/> names it in messages.</summary>
    public static ReplayFile Parse(string name, IReadOnlyList<string> lines)
    {
        var reader = new Reader(name, lines);
        var magic = reader.Next("the first line");
        var words = magic.Split(' ');
        if (words.Length != 2 || words[0] != ReplayTokens.Magic || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            throw reader.Fault($"not a Palmstorm replay (the first line should be '{ReplayTokens.Magic} {ReplayWriter.FormatVersion}')");
        // Checked before the other fields, so a file in another format is reported as such and not
        // as a broken header.
        if (version != ReplayWriter.FormatVersion)
            throw reader.Fault($"replay format {version}; this game reads format {ReplayWriter.FormatVersion}");
        var seedText = reader.Field("seed");
        if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            throw reader.Fault($"the seed '{seedText}' is not a whole number");
        var scene = reader.Field("scene");
        if (scene.Length == 0)
            throw reader.Fault("the scene has no name");
        var clockText = reader.Field("clock");
        if (!DateTime.TryParseExact(clockText, ReplayWriter.ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var clock))
            throw reader.Fault($"the clock '{clockText}' is not a local date and time such as 2026-01-31T12:00:00.0000000");
        // The text carries no zone, so the parsed value has an unspecified kind. Marking it local
        // keeps the hour as written, where a conversion could shift it.
        clock = DateTime.SpecifyKind(clock, DateTimeKind.Local);
        var store = reader.Field("store");
        if (!store.StartsWith('{'))
            throw reader.Fault("the store is not a JSON object");
        if (reader.Next("the input section") != ReplayTokens.Input)
            throw reader.Fault($"expected '{ReplayTokens.Input}'");

        var runs = new List<ReplayRun>();
        // The writer describes its first frame against this same frame, so decoding has to start
        // from it too.
        var previous = InputFrame.Start;
        // A long, because one count may be as large as int.MaxValue and would overflow an int
        // total before the limit is checked. The check also makes the cast back to int below
        // lossless.
        long total = 0;
        List<string>? outcome = null;
        while (reader.HasNext)
        {
            var text = reader.Next("a frame line");
            if (text.Length == 0)
                continue;
            if (text == ReplayTokens.Outcome)
            {
                outcome = ReadOutcome(reader);
                break;
            }
            var (frame, count) = ParseFrames(reader, previous, text);
            total += count;
            if (total > MaxFrames)
                throw reader.Fault($"more than {MaxFrames} frames");
            runs.Add(new ReplayRun(frame, count));
            // The next line is described against the last frame of this run. With a count above 1
            // that is an unchanged successor, not the frame the line spelled out.
            previous = count > 1 ? frame.Unchanged() : frame;
        }
        return new ReplayFile(new ReplayHeader(seed, scene, clock, store), runs, (int)total, outcome);
    }

    /// <summary>
    /// Runs with the 'outcome' line already consumed. Lines are kept as they are, blank ones
    /// included, up to 'end'; running out of lines first is a fault, raised by Next.
    /// </summary>
    private static List<string> ReadOutcome(Reader reader)
    {
        var outcome = new List<string>();
        while (true)
        {
            var text = reader.Next($"the outcome's '{ReplayTokens.End}'");
            if (text == ReplayTokens.End)
                break;
            outcome.Add(text);
        }
        while (reader.HasNext)
        {
            if (reader.Next("the end").Length > 0)
                throw reader.Fault($"text after '{ReplayTokens.End}'");
        }
        return outcome;
    }

    /// <summary>
    /// Collects what the tokens say and works out the edges only after the loop, so the order of
    /// different tokens on a line does not matter. What no token mentions comes from the unchanged
    /// successor of p. With the pointer up before, "2 down at=10,20" gives a frame that is held and
    /// pressed at (10, 20) with no movement, and a count of 2.
    /// </summary>
    private static (InputFrame Frame, int Count) ParseFrames(Reader reader, InputFrame p, string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            throw reader.Fault("a frame line starts with its number of frames (1 or more)");
        var f = p.Unchanged();
        var held = p.PointerHeld;
        var at = p.Pointer;
        var keys = p.KeysHeld;
        (bool Pressed, bool Released)? edges = null;
        // Null here and in edges means the line gave no such token, and the value is derived from
        // the held state and position below.
        Vector2? move = null;
        // Keys written as KEY=HPR: the mask tells which keys were given that way, the other three
        // hold their digits.
        ulong oddMask = 0, oddHeld = 0, oddPressed = 0, oddReleased = 0;
        for (var i = 1; i < words.Length; i++)
        {
            var w = words[i];
            // Without '=' the whole word is the name; a word that begins with '=' also stays whole
            // and is refused in the default case.
            var eq = w.IndexOf('=');
            var name = eq > 0 ? w[..eq] : w;
            var value = eq > 0 ? w[(eq + 1)..] : string.Empty;
            switch (name)
            {
                case "dt":
                    var length = Float(reader, w, value);
                    if (length is < 0f or > MaxFrameLength)
                        throw reader.Fault($"'{w}' is not a frame length from 0 to {MaxFrameLength} seconds");
                    f = f with { FrameLength = length };
                    break;
                case "size":
                    var size = value.Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
                        throw reader.Fault($"'{w}' is not size=WIDTHxHEIGHT");
                    f = f with { Width = width, Height = height };
                    break;
                // The guard sends a word such as "down=1" to the default case instead of ignoring
                // its value.
                case "down" when eq < 0:
                    held = true;
                    break;
                case "up" when eq < 0:
                    held = false;
                    break;
                case "at":
                    at = Vector(reader, w, value);
                    break;
                case "move":
                    move = Vector(reader, w, value);
                    break;
                case "edges":
                    if (value.Length != 2 || !Bits(value, out var e))
                        throw reader.Fault($"'{w}' is not edges= with two digits 0 or 1 (pressed, released)");
                    // The first digit is the higher bit: "10" reads as 2, pressed and not
                    // released.
                    edges = ((e & 2) != 0, (e & 1) != 0);
                    break;
                case "type":
                    // Typed text is percent-escaped in the file, as a plain space would have split
                    // it into two words.
                    f = f with { Typed = Uri.UnescapeDataString(value) };
                    break;
                case "scroll":
                    f = f with { Scroll = Float(reader, w, value) };
                    break;
                default:
                    if (eq < 0 && w.Length > 1 && (w[0] == '+' || w[0] == '-') && ReplayTokens.TryKey(w[1..], out var key))
                    {
                        keys = w[0] == '+' ? keys | InputFrame.Bit(key) : keys & ~InputFrame.Bit(key);
                    }
                    else if (eq > 0 && ReplayTokens.TryKey(name, out key) && value.Length == 3 && Bits(value, out var hpr))
                    {
                        // The digits are held, pressed, released. A key tapped within one frame is
                        // B=011, which reads as 3: not held, yet both pressed and released.
                        var bit = InputFrame.Bit(key);
                        oddMask |= bit;
                        oddHeld |= (hpr & 4) != 0 ? bit : 0;
                        oddPressed |= (hpr & 2) != 0 ? bit : 0;
                        oddReleased |= (hpr & 1) != 0 ? bit : 0;
                    }
                    else
                    {
                        throw reader.Fault($"'{w}' is not a frame token (dt=, size=, down, up, at=, move=, edges=, +KEY, -KEY, KEY=HPR, type=, scroll=)");
                    }
                    break;
            }
        }
        // A key given as KEY=HPR takes its held state from that token, whatever the previous frame
        // or a +KEY says.
        keys = (keys & ~oddMask) | oddHeld;
        var pressed = held && !p.PointerHeld;
        var released = !held && p.PointerHeld;
        // Replaces both derived edges at once, and must come before the frame is built, since the
        // default movement depends on pressed.
        if (edges is { } given)
            (pressed, released) = given;
        // Without move= the movement is zero on a press, otherwise the step from the previous
        // position, the same rule the writer uses to decide whether to write one. Key edges follow
        // from the held bits: going from 0110 to 0011 presses 0001 and releases 0100. Keys in
        // oddMask are cut out of that and take their own digits.
        f = f with
        {
            PointerHeld = held,
            PointerPressed = pressed,
            PointerReleased = released,
            Pointer = at,
            PointerDelta = move ?? (pressed ? Vector2.Zero : at - p.Pointer),
            KeysHeld = keys,
            KeysPressed = ((keys & ~p.KeysHeld) & ~oddMask) | oddPressed,
            KeysReleased = ((~keys & p.KeysHeld) & ~oddMask) | oddReleased,
        };
        return (f, count);
    }

    private static float Float(Reader reader, string word, string text) =>
        ReplayTokens.TryFloat(text, out var v) ? v : throw reader.Fault($"'{word}' does not hold a number");

    private static Vector2 Vector(Reader reader, string word, string text)
    {
        // A second comma stays in the Y text, which then fails to parse as a number.
        var comma = text.IndexOf(',');
        if (comma < 0 || !ReplayTokens.TryFloat(text[..comma], out var x) || !ReplayTokens.TryFloat(text[(comma + 1)..], out var y))
            throw reader.Fault($"'{word}' does not hold two numbers X,Y");
        return new Vector2(x, y);
    }

    /// <summary>
    /// Reads binary digits from the left, so "110" gives 6. An empty text succeeds with 0, so
    /// callers check the length first.
    /// </summary>
    private static bool Bits(string digits, out int value)
    {
        value = 0;
        foreach (var c in digits)
        {
            if (c is not ('0' or '1'))
                return false;
            value = value * 2 + (c - '0');
        }
        return true;
    }

    private sealed class Reader(string name, IReadOnlyList<string> lines)
    {
        /// <summary>
        /// Points at the next line to hand out, which is also the 1-based number of the line last
        /// returned; Fault relies on that.
        /// </summary>
        private int index;

        public bool HasNext => index < lines.Count;

        public string Next(string what)
        {
            if (index >= lines.Count)
                throw new ReplayFormatException(name, lines.Count, $"ends before {what}");
            // Lines split on '\n' alone may still end in '\r', which would break the exact
            // comparisons with the section words.
            return lines[index++].TrimEnd('\r');
        }

        /// <summary>The value of a header line "NAME VALUE".</summary>
        public string Field(string field)
        {
            var text = Next($"the '{field}' line");
            // The space is part of the match, so a longer word that merely starts with the field
            // name is refused. The bare name is accepted and gives an empty value.
            if (!text.StartsWith(field + " ", StringComparison.Ordinal) && text != field)
                throw Fault($"expected the '{field}' line");
            return text.Length > field.Length ? text[(field.Length + 1)..] : string.Empty;
        }

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand in a throw expression
        /// and shows the compiler that the path ends.
        /// </summary>
        public ReplayFormatException Fault(string reason) => new(name, index, reason);
    }
}
