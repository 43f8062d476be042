using System.Buffers.Binary;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// Raylib reads only plain TrueType files: a .ttc's table directory starts at an offset, so its loader falls
/// back to the default font. This copies one face into a stand-alone .ttf image with offsets from 0.
/// </summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>Face <paramref name="index"/> as a .ttf; plain .ttf/.otf data comes back unchanged. Throws on broken data.</summary>
    public static byte[] ExtractFace(byte[] data, int index = 0)
    {
        if (!IsCollection(data))
            return data;
        var numFonts = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= numFonts || 12 + 4 * numFonts > data.Length)
            throw new InvalidDataException($"collection has {numFonts} faces; face {index} is not there");
        var dir = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(dir + 4));
        var headerLength = 12 + 16 * numTables;
        var total = headerLength;
        for (var i = 0; i < numTables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(dir + 12 + 16 * i + 12));
            total += (length + 3) & ~3;
        }
        var result = new byte[total];
        data.AsSpan(dir, headerLength).CopyTo(result);
        var write = headerLength;
        for (var i = 0; i < numTables; i++)
        {
            var record = dir + 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            if (offset < 0 || length < 0 || offset + length > data.Length)
                throw new InvalidDataException($"table {i} lies outside the file");
            data.AsSpan(offset, length).CopyTo(result.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * i + 8), (uint)write);
            write += (length + 3) & ~3;
        }
        return result;
    }
}
