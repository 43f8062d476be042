using System.Buffers.Binary;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// A font's Unicode character map (a format 4 or format 12 subtable of its 'cmap' table), read before the
/// native loader sees the font: it draws a missing character as nothing at all, so the font must be asked first.
/// </summary>
public sealed class FontCmap
{
    // The chosen subtable, from its start to the end of the cmap table (some fonts understate a format 4 length).
    private readonly byte[] table;

    private FontCmap(byte[] table, int format, int count)
    {
        this.table = table;
        Format = format;
        Count = count;
    }

    /// <summary>4 (16-bit segments) or 12 (32-bit groups).</summary>
    public int Format { get; }

    /// <summary>Segments (format 4) or groups (format 12) in the map.</summary>
    public int Count { get; }

    /// <summary>
    /// Reads the best Unicode subtable of the cmap table at <paramref name="offset"/>: a full-repertoire format 12
    /// map first, then a basic-plane format 4 map. Null and the reason when there is none or it is broken.
    /// </summary>
    public static FontCmap? Read(ReadOnlySpan<byte> data, long offset, long length, out string? problem)
    {
        problem = null;
        if (offset < 0 || length < 4 || offset + length > data.Length)
        {
            problem = "its character map lies outside the file";
            return null;
        }
        var cmap = data.Slice((int)offset, (int)length);
        int records = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + (8L * records) > cmap.Length)
        {
            problem = "its character map lists more subtables than it holds";
            return null;
        }
        var best12 = -1L;
        var best4 = -1L;
        for (var i = 0; i < records; i++)
        {
            var record = cmap.Slice(4 + (8 * i), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            long at = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || at + 2 > cmap.Length)
                continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)at..]);
            if (format == 12 && best12 < 0)
                best12 = at;
            else if (format == 4 && best4 < 0)
                best4 = at;
        }
        if (best12 >= 0 && Parse(cmap[(int)best12..], 12, out problem) is { } full)
            return full;
        if (best4 >= 0 && Parse(cmap[(int)best4..], 4, out problem) is { } basic)
            return basic;
        problem ??= "it has no Unicode character map (format 4 or 12)";
        return null;
    }

    /// <summary>The glyph the font draws for this character; 0 (the empty "missing" glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint) => Format == 12 ? Glyph12(codepoint) : Glyph4(codepoint);

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How many of these characters the font lacks.</summary>
    public int CountMissing(IEnumerable<int> codepoints)
    {
        var missing = 0;
        foreach (var c in codepoints)
        {
            if (!Has(c))
                missing++;
        }
        return missing;
    }

    private static FontCmap? Parse(ReadOnlySpan<byte> sub, int format, out string? problem)
    {
        problem = null;
        if (format == 12)
        {
            if (sub.Length < 16)
            {
                problem = "its character map is cut short";
                return null;
            }
            var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            if (16 + (12L * groups) > sub.Length)
            {
                problem = "its character map lists more groups than it holds";
                return null;
            }
            return new FontCmap(sub[..(16 + (12 * (int)groups))].ToArray(), 12, (int)groups);
        }
        if (sub.Length < 14)
        {
            problem = "its character map is cut short";
            return null;
        }
        var segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        if (16 + (8L * segments) > sub.Length)
        {
            problem = "its character map lists more segments than it holds";
            return null;
        }
        return new FontCmap(sub.ToArray(), 4, segments);
    }

    private int Glyph12(int codepoint)
    {
        var t = table.AsSpan();
        int lo = 0, hi = Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var group = t.Slice(16 + (12 * mid), 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if ((uint)codepoint < start)
                hi = mid - 1;
            else if ((uint)codepoint > end)
                lo = mid + 1;
            else
                return (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codepoint - start));
        }
        return 0;
    }

    private int Glyph4(int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF)
            return 0;
        var t = table.AsSpan();
        var n = Count;
        var ends = 14;
        var starts = 16 + (2 * n);
        var deltas = 16 + (4 * n);
        var ranges = 16 + (6 * n);
        // Segments are sorted by end code: the first whose end is at or above the character is the only candidate.
        int lo = 0, hi = n - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (BinaryPrimitives.ReadUInt16BigEndian(t[(ends + (2 * mid))..]) >= codepoint)
            {
                found = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        if (found < 0)
            return 0;
        var start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + (2 * found))..]);
        if (codepoint < start)
            return 0;
        var delta = BinaryPrimitives.ReadUInt16BigEndian(t[(deltas + (2 * found))..]);
        var rangeAt = ranges + (2 * found);
        var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
        if (rangeOffset == 0)
            return (codepoint + delta) & 0xFFFF;
        // The offset counts from its own slot in the array to the glyph id of the segment's first character.
        var at = rangeAt + rangeOffset + (2 * (codepoint - start));
        if (at + 2 > t.Length)
            return 0;
        var glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
