using System.Buffers.Binary;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// Checks a font file before the native loader sees it: that loader trusts every offset and length it reads and
/// takes the process down on anything else. Sound means a TrueType/OpenType header (or a collection and the
/// chosen face), a table directory whose tables all lie inside the file, the tables the loader reads, long
/// enough, glyph locations inside the glyph table, and a Unicode character map.
/// </summary>
public static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint OpenType = 0x4F54544F; // "OTTO": outlines in a CFF table
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint Collection = 0x74746366; // "ttcf"

    /// <summary>Null when face <paramref name="face"/> of the file is sound; else what is wrong, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, int face = 0) => Inspect(data, face, out _);

    /// <summary>As <see cref="Problem"/>, and the face's character map when it is sound.</summary>
    public static string? Inspect(ReadOnlySpan<byte> data, int face, out FontCmap? cmap)
    {
        cmap = null;
        if (data.Length == 0)
            return "the file is empty";
        if (data.Length < 12)
            return $"the file is only {data.Length} bytes long";
        var tag = U32(data, 0);
        long dir = 0;
        if (tag == Collection)
        {
            long faces = U32(data, 8);
            if (face < 0 || face >= faces)
                return $"the collection holds {faces} faces, not face {face}";
            if (12 + (4 * faces) > data.Length)
                return "the collection's list of faces runs past the end of the file";
            dir = U32(data, 12 + (4 * face));
            if (dir + 12 > data.Length)
                return $"face {face} starts past the end of the file";
            tag = U32(data, dir);
        }
        if (tag is not (TrueType or OpenType or AppleTrueType))
            return dir == 0 ? "it does not start with a TrueType or OpenType header" : $"face {face} has no TrueType or OpenType header";
        int tables = U16(data, dir + 4);
        if (tables == 0)
            return "its table directory is empty";
        if (dir + 12 + (16L * tables) > data.Length)
            return $"its table directory ({tables} tables) runs past the end of the file";

        var directory = new FontTable[tables];
        for (var i = 0; i < tables; i++)
        {
            var record = dir + 12 + (16 * i);
            var table = new FontTable(U32(data, record), U32(data, record + 8), U32(data, record + 12));
            if (table.Offset + table.Length > data.Length)
                return $"its '{table.Name}' table ({table.Length} bytes at {table.Offset}) runs past the end of the file ({data.Length} bytes)";
            directory[i] = table;
        }

        // What the native loader reads without looking: the fixed parts of these tables.
        if (Require(directory, "head", 54, out var head) is { } noHead)
            return noHead;
        if (Require(directory, "hhea", 36, out var hhea) is { } noHhea)
            return noHhea;
        if (Require(directory, "maxp", 6, out var maxp) is { } noMaxp)
            return noMaxp;
        if (Require(directory, "hmtx", 4, out var hmtx) is { } noHmtx)
            return noHmtx;
        if (Require(directory, "cmap", 4, out var cmapTable) is { } noCmap)
            return noCmap;
        int glyphs = U16(data, maxp.Offset + 4);
        int metrics = U16(data, hhea.Offset + 34);
        if (4L * metrics > hmtx.Length)
            return "its 'hmtx' table is shorter than its header says";
        if (tag == OpenType)
        {
            if (Require(directory, "CFF ", 4, out _) is { } noCff)
                return noCff;
        }
        else if (GlyphLocations(data, directory, head, glyphs) is { } badGlyphs)
        {
            return badGlyphs;
        }

        cmap = FontCmap.Read(data, cmapTable.Offset, cmapTable.Length, out var problem);
        return cmap == null ? problem : null;
    }

    private static string? GlyphLocations(ReadOnlySpan<byte> data, FontTable[] directory, FontTable head, int glyphs)
    {
        if (Require(directory, "loca", 2, out var loca) is { } noLoca)
            return noLoca;
        if (Require(directory, "glyf", 0, out var glyf) is { } noGlyf)
            return noGlyf;
        var wide = U16(data, head.Offset + 50) != 0;
        var size = wide ? 4 : 2;
        if ((glyphs + 1L) * size > loca.Length)
            return "its 'loca' table is shorter than its glyph count says";
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca.Offset + ((long)g * size);
            var location = wide ? U32(data, at) : 2L * U16(data, at);
            if (location > glyf.Length)
                return $"glyph {g} lies past the end of its 'glyf' table";
        }
        return null;
    }

    private static string? Require(FontTable[] directory, string name, long minLength, out FontTable found)
    {
        foreach (var t in directory)
        {
            if (t.Name == name)
            {
                found = t;
                return t.Length < minLength ? $"its '{name}' table is only {t.Length} bytes long" : null;
            }
        }
        found = default;
        return $"it has no '{name.TrimEnd()}' table";
    }

    private static uint U32(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt32BigEndian(data[(int)at..]);

    private static ushort U16(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt16BigEndian(data[(int)at..]);
}
