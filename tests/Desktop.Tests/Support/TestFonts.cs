/*
 * Builds fonts as big-endian byte arrays, from the character map outwards. Format4 or Format12
 * makes a subtable, Cmap wraps subtables in a cmap table, Font adds the other tables, and Assemble
 * lays them out behind a table directory. Collection can then wrap the finished font, while Entry
 * and EndOfTables read the directory back so that a test can edit or cut the bytes at a known
 * place. Nothing is shared between calls: each returns a new array, and only WriteTemp touches the
 * disk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Palmstorm.Desktop.Tests.Support;

/// <summary>
/// Small fonts built in memory: the tables the checker and the native loader read (head, hhea, maxp, hmtx,
/// loca, glyf, cmap) with empty glyphs, and a character map of our choosing. Faults are made by editing them.
/// </summary>
internal static class TestFonts
{
    /// <summary>
    /// Sets both the glyph count in maxp and the length of loca, which must agree; the glyph
    /// numbers used in the maps above stay below it.
    /// </summary>
    public const int Glyphs = 8;

    /// <summary>'A' as glyph 1 (by delta), 中 and 文 as glyphs 2 and 3 (through the glyph array), 0x4E2E missing
    /// inside that segment; a format 4 map under (3, 1).</summary>
    public static byte[] Chinese() => Font(Cmap((3, 1, Format4(new Segment('A', 'A', 1 - 'A'), new Segment(0x4E2D, 0x4E2F, 0, [2, 0, 4]), new Segment(0x6587, 0x6587, 0, [3])))));

    /// <summary>'A' and 'B' only.</summary>
    public static byte[] Latin() => Font(Cmap((3, 1, Format4(new Segment('A', 'B', 1 - 'A')))));

    /// <summary>
    /// The version also picks the kind of outlines: the OTTO tag gives a CFF font, any other value
    /// keeps glyf and loca.
    /// </summary>
    public static byte[] Font(byte[] cmap, uint version = 0x00010000)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        // A single horizontal metric, matching the one four-byte record in hmtx; later glyphs
        // reuse its advance of 500.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 1);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), Glyphs);
        var hmtx = new byte[4];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);
        // Short offsets, as head leaves its loca format at 0, with one more entry than glyphs. All
        // are zero, so every glyph has length 0 and glyf can be empty.
        var loca = new byte[(Glyphs + 1) * 2];
        var tables = new List<(string Tag, byte[] Data)>
        {
            ("cmap", cmap), ("glyf", []), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("maxp", maxp),
        };
        if (version == 0x4F54544F)
        {
            tables.RemoveAll(t => t.Tag is "glyf" or "loca");
            // Goes first because the directory is ordered by tag and upper case sorts before lower
            // case.
            tables.Insert(0, ("CFF ", [1, 0, 4, 4]));
        }
        return Assemble(version, tables);
    }

    /// <summary>
    /// Writes the tables in the order given, so the caller keeps them sorted by tag. Tags must be
    /// four ASCII characters to fill their field. Checksums and the directory's search fields stay
    /// zero.
    /// </summary>
    public static byte[] Assemble(uint version, IReadOnlyList<(string Tag, byte[] Data)> tables)
    {
        var headerLength = 12 + (16 * tables.Count);
        // Zeros hold the header's place while data is appended, so file.Count is always the next
        // table's real offset. The finished records overwrite them at the end. With seven tables
        // the first one starts at 12 + 16 * 7 = 124.
        var file = new List<byte>(new byte[headerLength]);
        var records = new byte[headerLength];
        BinaryPrimitives.WriteUInt32BigEndian(records, version);
        BinaryPrimitives.WriteUInt16BigEndian(records.AsSpan(4), (ushort)tables.Count);
        for (var i = 0; i < tables.Count; i++)
        {
            var r = records.AsSpan(12 + (16 * i));
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(r);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)tables[i].Data.Length);
            file.AddRange(tables[i].Data);
            // Pads to a four-byte boundary after the length is recorded, so the directory holds
            // the unpadded length.
            while (file.Count % 4 != 0)
                file.Add(0);
        }
        var bytes = file.ToArray();
        records.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>A one-face collection holding <paramref name="font"/>, its tables moved behind the collection header.</summary>
    public static byte[] Collection(byte[] font, uint faces = 1, uint? faceOffset = null)
    {
        // Tag, version, face count and one face offset, four bytes each. The faces and faceOffset
        // arguments change only those header fields, which lets a test declare a count or offset
        // that does not match the content.
        const int shift = 16;
        var bytes = new byte[font.Length + shift];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), faces);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), faceOffset ?? shift);
        font.CopyTo(bytes, shift);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Table offsets count from the start of the file, not of the face, so each one grows
            // by the shift. The first lies at 16 + 12 + 8 = 36.
            var at = shift + 12 + (16 * i) + 8;
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at)) + shift);
        }
        return bytes;
    }

    /// <summary>Where a table lies (offset, length), read straight from the directory at the start of a plain font.</summary>
    public static (int Offset, int Length, int Record) Entry(byte[] font, string tag)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var r = 12 + (16 * i);
            if (Encoding.ASCII.GetString(font, r, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12)), r);
        }
        throw new ArgumentException($"no '{tag}' table");
    }

    /// <summary>The end of the table that ends last: a file cut anywhere before it lacks part of a table.</summary>
    public static long EndOfTables(byte[] data)
    {
        // A plain font has its directory at 0; for a collection, only the first face's directory
        // is followed.
        long dir = 0;
        if (Encoding.ASCII.GetString(data, 0, 4) == "ttcf")
            dir = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)dir + 4));
        long end = 0;
        for (var i = 0; i < tables; i++)
        {
            var r = (int)dir + 12 + (16 * i);
            // Added as long, because two 32-bit values from an edited directory could wrap round
            // and give a small end.
            end = Math.Max(end, (long)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(r + 8)) + BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(r + 12)));
        }
        return end;
    }

    public static byte[] Cmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        var bytes = new List<byte>();
        bytes.AddRange(U16(0));
        bytes.AddRange(U16((ushort)subtables.Length));
        // Subtable offsets count from the start of the cmap table: with one subtable, its data
        // starts at 4 + 8 = 12.
        var at = 4 + (8 * subtables.Length);
        foreach (var (platform, encoding, sub) in subtables)
        {
            bytes.AddRange(U16(platform));
            bytes.AddRange(U16(encoding));
            bytes.AddRange(U32((uint)at));
            at += sub.Length;
        }
        foreach (var s in subtables)
            bytes.AddRange(s.Subtable);
        return [.. bytes];
    }

    /// <summary>A format 4 map; a segment with <see cref="Segment.Glyphs"/> maps through the glyph array.</summary>
    public static byte[] Format4(params Segment[] segments)
    {
        // Format 4 must end with a segment for 0xFFFF; its delta of 1 wraps to glyph 0. Callers
        // pass their segments in ascending order, as they are not sorted here.
        var segs = segments.Append(new Segment(0xFFFF, 0xFFFF, 1)).ToArray();
        var n = segs.Length;
        var glyphArray = new List<ushort>();
        var rangeOffsets = new ushort[n];
        for (var i = 0; i < n; i++)
        {
            // Without glyphs the range offset stays 0, which selects the delta. In Chinese() there
            // are four segments with the final one: the second gets 2 * 3 + 0 = 6, the third 2 * 2
            // + 2 * 3 = 10.
            if (segs[i].Glyphs is { } glyphs)
            {
                // From this segment's idRangeOffset slot to its first entry in the glyph array.
                rangeOffsets[i] = (ushort)((2 * (n - i)) + (2 * glyphArray.Count));
                glyphArray.AddRange(glyphs.Select(g => (ushort)g));
            }
        }
        var bytes = new List<byte>();
        bytes.AddRange(U16(4));
        // Fourteen bytes of leading fields, two of padding between end and start codes, four
        // 16-bit values per segment, then the glyph array.
        bytes.AddRange(U16((ushort)(16 + (8 * n) + (2 * glyphArray.Count))));
        bytes.AddRange(U16(0));
        bytes.AddRange(U16((ushort)(2 * n)));
        bytes.AddRange(U16(0));
        bytes.AddRange(U16(0));
        bytes.AddRange(U16(0));
        foreach (var s in segs)
            bytes.AddRange(U16((ushort)s.End));
        bytes.AddRange(U16(0));
        foreach (var s in segs)
            bytes.AddRange(U16((ushort)s.Start));
        // The cast wraps a negative delta, and readers add modulo 65536: for 'A', -64 is stored as
        // 65472, and 65 + 65472 gives glyph 1.
        foreach (var s in segs)
            bytes.AddRange(U16((ushort)s.Delta));
        foreach (var r in rangeOffsets)
            bytes.AddRange(U16(r));
        foreach (var g in glyphArray)
            bytes.AddRange(U16(g));
        return [.. bytes];
    }

    /// <summary>
    /// Each group maps its start to the given glyph and the following characters to consecutive
    /// ones. The fields are 32 bits wide, so characters above 0xFFFF fit, and no closing group is
    /// needed.
    /// </summary>
    public static byte[] Format12(params (int Start, int End, int Glyph)[] groups)
    {
        var bytes = new List<byte>();
        bytes.AddRange(U16(12));
        bytes.AddRange(U16(0));
        bytes.AddRange(U32((uint)(16 + (12 * groups.Length))));
        bytes.AddRange(U32(0));
        bytes.AddRange(U32((uint)groups.Length));
        foreach (var (start, end, glyph) in groups)
        {
            bytes.AddRange(U32((uint)start));
            bytes.AddRange(U32((uint)end));
            bytes.AddRange(U32((uint)glyph));
        }
        return [.. bytes];
    }

    /// <summary>
    /// The random name keeps parallel tests apart; the file remains until the caller deletes it.
    /// </summary>
    public static string WriteTemp(byte[] data, string extension = ".ttf")
    {
        var path = Path.Combine(Path.GetTempPath(), $"palmstorm-font-{Guid.NewGuid():N}{extension}");
        File.WriteAllBytes(path, data);
        return path;
    }

    private static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        return b;
    }

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }
}
