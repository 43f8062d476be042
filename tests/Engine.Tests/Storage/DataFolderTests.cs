/*
 * Checks where the data folder is placed: an explicit path is used as it stands, an absolute XDG
 * path gets "palmstorm" appended, and an empty or relative one gives way to .local/share under
 * home.
 */
using Palmstorm.Engine.Storage;

namespace Palmstorm.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/run1", "/xdg", "/home/u", "/tmp/run1")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/palmstorm")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/palmstorm")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/palmstorm")]
    public void Resolves_the_explicit_folder_then_xdg_then_home(string? explicitPath, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(explicitPath, xdg, home));
}
