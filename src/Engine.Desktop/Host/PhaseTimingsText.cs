using System.Globalization;
using System.Text;
using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>
/// The F3 overlay's lines, "frame ms" and one per phase: a name and its milliseconds, each a NUL-terminated
/// ASCII field for Raylib's DrawText (which stops at the first NUL), drawn in two columns because the default
/// font is proportional. Composed in place: showing the overlay allocates nothing.
/// </summary>
public sealed class PhaseTimingsText
{
    public const int LineLength = 40;
    public const int Lines = (int)FramePhase.Count + 1;

    /// <summary>Where a line's number field starts; the name field is the bytes before it.</summary>
    public const int NumberField = 24;

    private readonly byte[][] names = new byte[(int)FramePhase.Count][];

    public PhaseTimingsText()
    {
        for (var i = 0; i < names.Length; i++)
            names[i] = Encoding.ASCII.GetBytes(((FramePhase)i).ToString());
    }

    /// <summary>Line <c>n</c> starts at <c>n * LineLength</c>: its name, then at <see cref="NumberField"/> its number.</summary>
    public byte[] Bytes { get; } = new byte[Lines * LineLength];

    /// <summary>Writes the lines for these per-phase milliseconds (indexed by <see cref="FramePhase"/>).</summary>
    public void Compose(ReadOnlySpan<double> phaseMilliseconds)
    {
        Array.Clear(Bytes);
        var total = 0.0;
        for (var i = 0; i < names.Length; i++)
        {
            var ms = i < phaseMilliseconds.Length ? phaseMilliseconds[i] : 0.0;
            total += ms;
            WriteLine(i + 1, names[i], ms);
        }
        WriteLine(0, "frame ms"u8, total);
    }

    /// <summary>What DrawText shows of line <paramref name="line"/>'s name field.</summary>
    public string Name(int line) => Field(line * LineLength, NumberField);

    /// <summary>What DrawText shows of line <paramref name="line"/>'s number field.</summary>
    public string Number(int line) => Field((line * LineLength) + NumberField, LineLength - NumberField);

    private string Field(int start, int length)
    {
        var span = Bytes.AsSpan(start, length);
        var end = span.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? span : span[..end]);
    }

    private void WriteLine(int line, ReadOnlySpan<byte> label, double ms)
    {
        // Each field keeps its last byte NUL.
        var at = line * LineLength;
        label[..Math.Min(label.Length, NumberField - 1)].CopyTo(Bytes.AsSpan(at, NumberField - 1));
        ms.TryFormat(Bytes.AsSpan(at + NumberField, LineLength - NumberField - 1), out _, "0.000", CultureInfo.InvariantCulture);
    }
}
