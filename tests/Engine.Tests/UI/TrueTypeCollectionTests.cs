/*
 * Checks that TrueTypeCollection can cut a single font face out of a multi-face file.
 * BuildCollection assembles a small big-endian collection in memory, and the test extracts faces
 * from it, then walks the resulting table directory to compare tags, alignment and data with what
 * went in. The table contents are short ASCII strings, not real font data, so the test covers the
 * container layout alone.
 */
using System.Buffers.Binary;
using System.Text;
using Palmstorm.Engine.Desktop.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class TrueTypeCollectionTests
{
    [Fact]
    public void FaceIsCopiedWithItsTablesAndOffsetsFromZero()
    {
        // Two faces; the second face's directory comes first in the file, so offsets really move.
        var tablesA = new[] { ("cmap", "AAAAAAA"), ("head", "HEADER-A") };
        var tablesB = new[] { ("glyf", "BBB") };
        var ttc = BuildCollection(tablesA, tablesB);

        var face = TrueTypeCollection.ExtractFace(ttc, 0);
        Assert.False(TrueTypeCollection.IsCollection(face));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4)));
        // Directory records are 16 bytes each and follow a 12-byte header, so record 1 starts at
        // 28; within a record the tag is at 0, the offset at 8 and the length at 12.
        for (var i = 0; i < 2; i++)
        {
            var record = 12 + 16 * i;
            var tag = Encoding.ASCII.GetString(face, record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 12));
            Assert.Equal(tablesA[i].Item1, tag);
            Assert.Equal(0, offset % 4);
            Assert.Equal(tablesA[i].Item2, Encoding.ASCII.GetString(face, offset, length));
        }
        // Face 1 has one table, so its data starts right after the header and one record, at byte
        // 28.
        Assert.Equal("BBB", Encoding.ASCII.GetString(TrueTypeCollection.ExtractFace(ttc, 1), 12 + 16, 3));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc, 2));
        // Input without the collection tag comes back as the same array instance, not as a copy.
        var plain = new byte[] { 0, 1, 0, 0, 9, 9 };
        Assert.Same(plain, TrueTypeCollection.ExtractFace(plain));
    }

    /// <summary>
    /// For the two test faces the header and slots take 20 bytes, the tables start at 20, 28 and
    /// 36, and the directories follow at 40 (face 1) and 68 (face 0).
    /// </summary>
    private static byte[] BuildCollection(params (string Tag, string Data)[][] faces)
    {
        var file = new List<byte>();
        file.AddRange("ttcf"u8.ToArray());
        file.AddRange(BigEndian(0x00010000u));
        file.AddRange(BigEndian((uint)faces.Length));
        // Directory positions are unknown until the data is written, so zeros hold their places
        // and are patched below.
        var offsetSlots = file.Count;
        foreach (var _ in faces)
            file.AddRange(BigEndian(0u));
        // Table data first, then the directories in reverse face order.
        var dataOffsets = new List<int[]>();
        foreach (var face in faces)
        {
            var offs = new int[face.Length];
            for (var i = 0; i < face.Length; i++)
            {
                // The offset is recorded before padding is added, and the padding keeps the next
                // table on a 4-byte boundary.
                offs[i] = file.Count;
                file.AddRange(Encoding.ASCII.GetBytes(face[i].Data));
                while (file.Count % 4 != 0)
                    file.Add(0);
            }
            dataOffsets.Add(offs);
        }
        // This is the same list under a second name, so patching a slot changes the file being
        // built.
        var bytes = file;
        for (var f = faces.Length - 1; f >= 0; f--)
        {
            var dir = bytes.Count;
            var slot = BigEndian((uint)dir);
            for (var k = 0; k < 4; k++)
                bytes[offsetSlots + 4 * f + k] = slot[k];
            bytes.AddRange(BigEndian(0x00010000u));
            // The table count is a 16-bit value whose low byte is written here, which limits a
            // face to 255 tables; the other six header bytes stay zero.
            bytes.AddRange([0, (byte)faces[f].Length, 0, 0, 0, 0, 0, 0]);
            for (var i = 0; i < faces[f].Length; i++)
            {
                bytes.AddRange(Encoding.ASCII.GetBytes(faces[f][i].Tag));
                bytes.AddRange(BigEndian(0u));
                bytes.AddRange(BigEndian((uint)dataOffsets[f][i]));
                bytes.AddRange(BigEndian((uint)faces[f][i].Data.Length));
            }
        }
        return [.. bytes];
    }

    private static byte[] BigEndian(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }
}
