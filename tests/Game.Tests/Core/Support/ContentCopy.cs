namespace Palmstorm.Game.Tests.Core.Support;

/// <summary>The shipped content folder copied into a temporary directory, for tests that change some of it.</summary>
internal static class ContentCopy
{
    public static string ShippedRoot => Palmstorm.Engine.Content.ContentLibrary.FindRoot(AppContext.BaseDirectory)!;

    /// <summary>Copies every file; returns the copy's content folder.</summary>
    public static string Make(string prefix)
    {
        var source = ShippedRoot;
        var root = Path.Combine(Directory.CreateTempSubdirectory(prefix).FullName, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    /// <summary>The shipped files linked, not copied, into a temporary directory (a test that breaks one file
    /// replaces its link); returns the content folder. Delete the parent of the returned folder when done.</summary>
    public static string Link(string prefix)
    {
        var source = ShippedRoot;
        var root = Path.Combine(Directory.CreateTempSubdirectory(prefix).FullName, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, file);
        }
        return root;
    }
}
