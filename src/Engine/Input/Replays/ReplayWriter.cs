using System.Globalization;
using System.Numerics;
using System.Text;

namespace Palmstorm.Engine.Input.Replays;

/// <summary>
/// Writes a replay as the run goes: the header, then one line per frame that differs from "nothing changed" (a
/// frame count and what changed: the frame length, the window size, the pointer going down or up and where it
/// is, keys going down or up, typed text, the wheel), frames in which nothing changed counted into the line
/// before, and at the end the outcome lines the game chooses. Edges the devices reported that do not follow from
/// what is held (a key pressed and let go in one frame) are written out in full, so a replay feeds the same frame.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public const int FormatVersion = 1;

    internal const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    private readonly TextWriter writer;
    private StringBuilder line = new();
    private StringBuilder scratch = new();
    private InputFrame previous = InputFrame.Start;
    private int count;
    private bool finished;

    /// <summary>Starts the file with the header. Writes that fail (a full disk) end the recording and are told to
    /// <paramref name="failed"/> once; the run goes on.</summary>
    public ReplayWriter(TextWriter writer, ReplayHeader header, Action<string>? failed = null)
    {
        this.writer = writer;
        this.failed = failed;
        Guard(() => WriteHeader(header));
    }

    /// <summary>Null while every write went through; the reason once one failed.</summary>
    public string? Failure { get; private set; }

    private readonly Action<string>? failed;

    private void WriteHeader(ReplayHeader header)
    {
        writer.WriteLine($"{ReplayTokens.Magic} {FormatVersion}");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {header.Seed}"));
        writer.WriteLine($"scene {header.Scene}");
        // The wall-clock reading without a zone, so a replay elsewhere sees the same local day and hour.
        writer.WriteLine($"clock {header.Clock.ToString(ClockFormat, CultureInfo.InvariantCulture)}");
        // One line: the store is written compact and its texts keep their line breaks escaped.
        writer.WriteLine($"store {header.Store}");
        writer.WriteLine(ReplayTokens.Input);
    }

    private void Guard(Action write)
    {
        if (Failure != null)
            return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e.Message;
            failed?.Invoke(e.Message);
        }
    }

    /// <summary>Frames added so far.</summary>
    public int FrameCount { get; private set; }

    public void Add(in InputFrame frame)
    {
        scratch.Clear();
        Describe(previous, frame, scratch);
        previous = frame;
        FrameCount++;
        if (count > 0 && scratch.Length == 0)
        {
            count++;
            return;
        }
        FlushLine();
        (line, scratch) = (scratch, line);
        count = 1;
    }

    /// <summary>Ends the frames and writes the outcome lines; the file is complete after this.</summary>
    public void Finish(IEnumerable<string> outcome)
    {
        if (finished)
            return;
        finished = true;
        FlushLine();
        Guard(() =>
        {
            writer.WriteLine(ReplayTokens.Outcome);
            foreach (var l in outcome)
                writer.WriteLine(l);
            writer.WriteLine(ReplayTokens.End);
            writer.Flush();
        });
    }

    public void Dispose()
    {
        if (!finished)
            FlushLine();
        Guard(writer.Dispose);
    }

    private void FlushLine()
    {
        if (count == 0 || Failure != null)
            return;
        try
        {
            Span<char> digits = stackalloc char[12];
            count.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
            writer.Write(digits[..n]);
            writer.Write(line);
            writer.WriteLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e.Message;
            failed?.Invoke(e.Message);
        }
        count = 0;
    }

    /// <summary>The tokens that turn <paramref name="p"/>'s unchanged successor into <paramref name="f"/>, each with a leading space.</summary>
    internal static void Describe(in InputFrame p, in InputFrame f, StringBuilder to)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!Same(f.FrameLength, p.FrameLength))
            to.Append(inv, $" dt={f.FrameLength:R}");
        if (f.Width != p.Width || f.Height != p.Height)
            to.Append(inv, $" size={f.Width}x{f.Height}");
        if (f.PointerHeld != p.PointerHeld)
            to.Append(f.PointerHeld ? " down" : " up");
        if (!Same(f.Pointer, p.Pointer))
            to.Append(inv, $" at={f.Pointer.X:R},{f.Pointer.Y:R}");
        if (f.PointerPressed != (f.PointerHeld && !p.PointerHeld) || f.PointerReleased != (!f.PointerHeld && p.PointerHeld))
            to.Append(inv, $" edges={(f.PointerPressed ? 1 : 0)}{(f.PointerReleased ? 1 : 0)}");
        var delta = f.PointerPressed ? Vector2.Zero : f.Pointer - p.Pointer;
        if (!Same(f.PointerDelta, delta))
            to.Append(inv, $" move={f.PointerDelta.X:R},{f.PointerDelta.Y:R}");
        var changed = f.KeysHeld ^ p.KeysHeld;
        var odd = (f.KeysPressed ^ (f.KeysHeld & ~p.KeysHeld)) | (f.KeysReleased ^ (~f.KeysHeld & p.KeysHeld));
        if ((changed | odd) != 0)
        {
            for (var i = 1; i < (int)Key.Count; i++)
            {
                var bit = 1UL << i;
                if ((odd & bit) != 0)
                    to.Append(' ').Append(ReplayTokens.KeyNames[i]).Append('=')
                        .Append((f.KeysHeld & bit) != 0 ? '1' : '0').Append((f.KeysPressed & bit) != 0 ? '1' : '0').Append((f.KeysReleased & bit) != 0 ? '1' : '0');
                else if ((changed & bit) != 0)
                    to.Append((f.KeysHeld & bit) != 0 ? " +" : " -").Append(ReplayTokens.KeyNames[i]);
            }
        }
        if (f.Typed.Length > 0)
            to.Append(" type=").Append(Uri.EscapeDataString(f.Typed));
        if (!Same(f.Scroll, 0f))
            to.Append(inv, $" scroll={f.Scroll:R}");
    }

    // Bit for bit: a replay must give back the very floats it was given.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
