/*
 * Checks that a data folder has one holder at a time and that a failed take says which kind of
 * failure it was. Each test takes locks through DataFolderLock.Take and reads the outcome from the
 * returned object, which must be disposed to let the folder go. xunit makes a new instance for
 * each test, so each works in its own temporary folder.
 */
using Palmstorm.Engine.Storage;

namespace Palmstorm.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_holder_finds_the_folder_in_use_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Take(folder.Path))
        {
            Assert.True(first.IsHeld);
            Assert.False(first.InUse);

            using var second = DataFolderLock.Take(folder.Path);
            Assert.False(second.IsHeld);
            Assert.True(second.InUse);
            // In use is an answer of its own, not a problem to report.
            Assert.Null(second.Problem);
            Assert.True(File.Exists(folder.File(DataFolderLock.FileName)));
        }

        // The file stays behind; only the lock on it counts, so the next start takes it at once.
        using var third = DataFolderLock.Take(folder.Path);
        Assert.True(third.IsHeld);
    }

    [Fact]
    public void Another_folder_is_free_and_a_missing_one_is_created()
    {
        using var first = DataFolderLock.Take(folder.Path);
        // Two missing levels inside the folder already held: the lock covers its own folder, not
        // those below it.
        var other = Path.Combine(folder.Path, "other", "palmstorm");

        using var second = DataFolderLock.Take(other);

        Assert.True(second.IsHeld);
        Assert.True(Directory.Exists(other));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_not_in_use_but_says_why()
    {
        // Nobody, root included, can make a folder below a regular file.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "x");

        using var taken = DataFolderLock.Take(Path.Combine(blocker, "palmstorm"));

        Assert.False(taken.IsHeld);
        Assert.False(taken.InUse);
        Assert.NotNull(taken.Problem);
    }
}
