/*
 * Feeds FontFileCheck and FontFace.Read with damaged, truncated and sound fonts, and expects
 * either no problem or a message that names the right cause. Broken starts from a valid generated
 * font and in most cases spoils a single field, so that the check under test is the one that
 * refuses it. Other tests cut real fonts short, or pass paths that hold no font. The byte offsets
 * used here follow the big-endian TrueType and OpenType table layouts.
 */
using System.Buffers.Binary;
using System.Text;
using Palmstorm.Desktop.Tests.Support;
using Palmstorm.Engine.Desktop.UI;

namespace Palmstorm.Desktop.Tests.Fonts;

public sealed class FontFileCheckTests
{
    /// <summary>
    /// The second value is a fragment of the message; without it a font refused for some other
    /// reason would still pass the row.
    /// </summary>
    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("five bytes", "5 bytes")]
    [InlineData("text file", "TrueType or OpenType header")]
    [InlineData("web font", "TrueType or OpenType header")]
    [InlineData("directory past the end", "table directory")]
    [InlineData("table past the end", "'cmap' table")]
    [InlineData("table offset wraps", "'glyf' table")]
    [InlineData("no character map", "no 'cmap' table")]
    [InlineData("short head", "'head' table is only")]
    [InlineData("metrics past hmtx", "'hmtx'")]
    [InlineData("glyph past glyf", "glyph 3")]
    [InlineData("no Unicode map", "no Unicode character map")]
    [InlineData("segments past the map", "more segments")]
    [InlineData("groups past the map", "more groups")]
    [InlineData("OpenType without CFF", "no 'CFF' table")]
    [InlineData("collection without faces", "holds 0 faces")]
    [InlineData("collection face list past the end", "list of faces")]
    [InlineData("collection face past the end", "past the end")]
    [InlineData("collection of junk", "face 0 has no TrueType")]
    public void BrokenFontsAreRefusedWithTheReason(string name, string reason)
    {
        var problem = FontFileCheck.Problem(Broken(name));

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData("format 4")]
    [InlineData("format 12")]
    [InlineData("both maps")]
    [InlineData("OpenType")]
    [InlineData("collection")]
    public void SoundFontsPass(string name)
    {
        var font = name switch
        {
            "format 4" => TestFonts.Chinese(),
            "format 12" => TestFonts.Font(TestFonts.Cmap((3, 10, TestFonts.Format12((0x4E2D, 0x4E2D, 2))))),
            "both maps" => TestFonts.Font(TestFonts.Cmap((3, 1, TestFonts.Format4(new Segment('A', 'A', 1 - 'A'))), (3, 10, TestFonts.Format12((0x20000, 0x20001, 5))))),
            "OpenType" => TestFonts.Font(TestFonts.Cmap((0, 3, TestFonts.Format4(new Segment('A', 'A', 1 - 'A')))), 0x4F54544F),
            _ => TestFonts.Collection(TestFonts.Chinese()),
        };

        Assert.Null(FontFileCheck.Problem(font));
    }

    [NeedsFact(Needs.LatinFont | Needs.ChineseFont | Needs.FontCollection)]
    public void TheSystemsFontsPass()
    {
        // The file is checked again for the message, so a failure shows the path together with the
        // reason.
        foreach (var path in new[] { SystemFonts.Latin()!, SystemFonts.AnyChinese()!, SystemFonts.Collection()! })
            Assert.True(FontFileCheck.Problem(File.ReadAllBytes(path)) == null, $"{path}: {FontFileCheck.Problem(File.ReadAllBytes(path))}");
    }

    [NeedsTheory(Needs.LatinFont | Needs.FontCollection)]
    [InlineData(".ttf", "header only")]
    [InlineData(".ttf", "half")]
    [InlineData(".ttf", "one byte short")]
    [InlineData(".ttc", "header only")]
    [InlineData(".ttc", "half")]
    [InlineData(".ttc", "one byte short")]
    public void TruncatedCopiesOfRealFontsAreRefused(string kind, string cut)
    {
        var original = File.ReadAllBytes(kind == ".ttf" ? SystemFonts.Latin()! : SystemFonts.Collection()!);
        // Even the shortest cut keeps the font's header, so the refusal has to come from a range
        // that leaves the file. The last case counts back from the end of the tables instead of
        // the end of the file, since losing a byte that no table covers would not damage the font.
        var length = cut switch
        {
            "header only" => 64,
            "half" => original.Length / 2,
            _ => (int)TestFonts.EndOfTables(original) - 1,
        };
        var path = TestFonts.WriteTemp(original[..length], kind);
        try
        {
            Assert.Null(FontFace.Read(path, out var problem));
            Assert.Contains("past the end of the file", problem);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void FilesThatAreNoFontsAreRefusedBeforeReading()
    {
        // These cases differ in what the path points to: nothing, a folder, a file of zero length
        // and, where it exists, a device.
        var folder = Directory.CreateTempSubdirectory("palmstorm-font-").FullName;
        var empty = Path.Combine(folder, "empty.ttf");
        File.WriteAllBytes(empty, []);
        try
        {
            Assert.Null(FontFace.Read(Path.Combine(folder, "none.ttf"), out var missing));
            Assert.Contains("does not exist", missing);
            Assert.Null(FontFace.Read(folder, out var isFolder));
            Assert.Contains("folder", isFolder);
            Assert.Null(FontFace.Read(empty, out var isEmpty));
            Assert.Contains("empty", isEmpty);
            // A device reports no length; reading it would never end.
            if (File.Exists("/dev/zero"))
            {
                Assert.Null(FontFace.Read("/dev/zero", out var device));
                Assert.Contains("not a regular file", device);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static byte[] Broken(string name)
    {
        // Most cases below patch this array in place and return it.
        var good = TestFonts.Chinese();
        switch (name)
        {
            case "empty":
                return [];
            case "five bytes":
                // The first four bytes are a valid TrueType version, so only the length is wrong.
                return "\0\u0001\0\0\0"u8.ToArray();
            case "text file":
                return Encoding.ASCII.GetBytes("root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n");
            case "web font":
                // Only the four-byte signature changes; the rest is still the valid font.
                return [.. "wOFF"u8, .. good[4..]];
            case "directory past the end":
                // Bytes 4 and 5 hold the number of tables. 400 records of 16 bytes after the
                // 12-byte header would need 6412 bytes.
                BinaryPrimitives.WriteUInt16BigEndian(good.AsSpan(4), 400);
                return good;
            case "table past the end":
                SetLength(good, "cmap", 1_000_000);
                return good;
            case "table offset wraps":
                // A table record holds tag, checksum, offset and length, four bytes each, so + 8
                // is the offset. This one is 16 below 2^32: adding a length of 16 or more in 32
                // bits would wrap to a small number that looks in range.
                BinaryPrimitives.WriteUInt32BigEndian(good.AsSpan(TestFonts.Entry(good, "glyf").Record + 8), 0xFFFFFFF0);
                return good;
            // Changing the tag hides the table from a search by name, while its data and the
            // record count stay valid.
            case "no character map":
                "cmaq"u8.CopyTo(good.AsSpan(TestFonts.Entry(good, "cmap").Record));
                return good;
            case "short head":
                SetLength(good, "head", 10);
                return good;
            case "metrics past hmtx":
                // Byte 34 of 'hhea' is the number of full horizontal metrics. At 4 bytes each, 50
                // of them need 200 bytes of 'hmtx'.
                BinaryPrimitives.WriteUInt16BigEndian(good.AsSpan(TestFonts.Entry(good, "hhea").Offset + 34), 50);
                return good;
            case "glyph past glyf":
                // With two-byte 'loca' entries, byte 6 is entry 3. Such entries count in units of
                // two bytes, so 0x100 puts glyph 3 at byte 512 of 'glyf'.
                BinaryPrimitives.WriteUInt16BigEndian(good.AsSpan(TestFonts.Entry(good, "loca").Offset + 6), 0x100);
                return good;
            case "no Unicode map":
                // Platform 1, encoding 0 is the Macintosh Roman map: well formed, but not Unicode.
                return TestFonts.Font(TestFonts.Cmap((1, 0, TestFonts.Format4(new Segment('A', 'A', 1 - 'A')))));
            case "segments past the map":
                var cmap = TestFonts.Entry(good, "cmap").Offset;
                // The 'cmap' header takes 4 bytes and its one encoding record 8, so the map starts
                // at 12. Its byte 6 holds twice the segment count, so 0xFFFE claims 32767
                // segments.
                BinaryPrimitives.WriteUInt16BigEndian(good.AsSpan(cmap + 12 + 6), 0xFFFE);
                return good;
            case "groups past the map":
                var font = TestFonts.Font(TestFonts.Cmap((3, 10, TestFonts.Format12((0x4E2D, 0x4E2D, 2)))));
                // The group count sits at byte 12 of a format 12 map. 1000 groups of 12 bytes
                // would need 12000 bytes.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(TestFonts.Entry(font, "cmap").Offset + 12 + 12), 1000);
                return font;
            case "OpenType without CFF":
                // The header still announces OpenType, but the tag of the 'CFF ' record is then
                // changed so that the table cannot be found.
                var otf = TestFonts.Font(TestFonts.Cmap((0, 3, TestFonts.Format4(new Segment('A', 'A', 1 - 'A')))), 0x4F54544F);
                "CFX "u8.CopyTo(otf.AsSpan(TestFonts.Entry(otf, "CFF ").Record));
                return otf;
            case "collection without faces":
                return TestFonts.Collection(good, faces: 0);
            case "collection face list past the end":
                // At 4 bytes a face offset, this count needs almost 8 GB, a size that does not fit
                // in 32 bits.
                return TestFonts.Collection(good, faces: 0x7FFFFFFF);
            case "collection face past the end":
                // The offset is 256 below 2^32, so the face starts far outside the file.
                return TestFonts.Collection(good, faceOffset: 0xFFFFFF00);
            case "collection of junk":
                // The collection header takes 12 bytes and the single face offset 4, so face 0
                // starts at byte 16, where its signature is overwritten.
                var junk = TestFonts.Collection(good);
                "junk"u8.CopyTo(junk.AsSpan(16));
                return junk;
            default:
                // A mistyped row fails here instead of testing an undamaged font.
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// The length is the last field of a table record, 12 bytes in. Only the record changes; the
    /// table's data stays as it was.
    /// </summary>
    private static void SetLength(byte[] font, string tag, uint length) =>
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(TestFonts.Entry(font, tag).Record + 12), length);
}
