/*
 * Checks ResidentCode.Release, which takes a file name and returns how many KB of that file's
 * mapped pages it gave back. The tests map a file of random bytes, touch its pages so that they
 * are resident, call Release and compare what the mapping reads afterwards. Pages that match the
 * file may go, since they can be read from it again; a mapping with changed pages must stay whole.
 */
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Palmstorm.Engine.Desktop.Host;

namespace Palmstorm.Desktop.Tests.Host;

public sealed partial class ResidentCodeTests : IDisposable
{
    /// <summary>
    /// 64 pages of 4096 bytes make a file of 256 KB.
    /// </summary>
    private const int Pages = 64;
    private const int PageSize = 4096;
    private const int ProtRead = 1;

    private readonly string folder = Directory.CreateTempSubdirectory("palmstorm-pages-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void AReadOnlyMappingIsGivenBackAndReadsTheSameAfterwards()
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var (name, contents) = WriteFile("readonly");
        using var file = MemoryMappedFile.CreateFromFile(Path.Combine(folder, name), FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, contents.Length, MemoryMappedFileAccess.Read);
        Touch(view);

        var released = ResidentCode.Release(name);

        // One page, 4 KB, is enough to pass, although all 64 were touched.
        Assert.True(released >= PageSize / 1024, $"gave back {released} KB of a mapping with {Pages} resident pages");
        // This has to come before the contents are read, because reading makes the pages resident
        // again.
        Assert.Equal(0, ResidentCode.Release(name));
        Assert.Equal(contents, Read(view, contents.Length));
    }

    // A relocated library section looks like this: read-only now, but holding pages the file does not.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public unsafe void AMappingWithPagesOfItsOwnIsLeftAlone(bool readOnlyAfterwards)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var (name, contents) = WriteFile("copied");
        using var file = MemoryMappedFile.CreateFromFile(Path.Combine(folder, name), FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        using var view = file.CreateViewAccessor(0, contents.Length, MemoryMappedFileAccess.CopyOnWrite);
        Touch(view);
        // Writing to the second page gives the mapping a private copy of it. XOR with 0xFF flips
        // every bit, so the byte is sure to differ from the file's.
        view.Write(PageSize, (byte)(contents[PageSize] ^ 0xFF));
        contents[PageSize] ^= 0xFF;
        byte* start = null;
        // The pointer stays valid until ReleasePointer in the finally block, which must run once
        // for each successful acquire.
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            // mprotect returns 0 on success. The mapping now looks read-only, yet still holds the
            // changed page.
            if (readOnlyAfterwards)
                Assert.Equal(0, mprotect((nint)start, (nuint)contents.Length, ProtRead));

            Assert.Equal(0, ResidentCode.Release(name));
            // Had the private page been dropped, the file's old byte would be back here.
            Assert.Equal(contents, new ReadOnlySpan<byte>(start, contents.Length).ToArray());
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    [Fact]
    public void ALibraryThatIsNotLoadedGivesBackNothing() =>
        Assert.Equal(0, ResidentCode.Release("palmstorm-no-such-library-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// The GUID keeps the name from matching any other mapping in the process, and random bytes
    /// make a page that comes back as zeros noticeable.
    /// </summary>
    private (string Name, byte[] Contents) WriteFile(string kind)
    {
        var name = $"{kind}-{Guid.NewGuid():N}.bin";
        var contents = new byte[Pages * PageSize];
        new Random(7).NextBytes(contents);
        File.WriteAllBytes(Path.Combine(folder, name), contents);
        return (name, contents);
    }

    /// <summary>
    /// Reading a single byte is enough to bring its whole page into memory.
    /// </summary>
    private static void Touch(MemoryMappedViewAccessor view)
    {
        for (var page = 0; page < Pages; page++)
            _ = view.ReadByte(page * PageSize);
    }

    private static byte[] Read(MemoryMappedViewAccessor view, int length)
    {
        var bytes = new byte[length];
        view.ReadArray(0, bytes, 0, length);
        return bytes;
    }

    [LibraryImport("libc.so.6")]
    private static partial int mprotect(nint address, nuint length, int protection);
}
