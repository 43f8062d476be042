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

    /// <summary>The shipped content linked, not copied, into a temporary directory, with <paramref name="file"/>
    /// ("prefabs/Hud/Hud.json") left out for the test to write; only the folders on its way are real, every other
    /// file and folder is a link. Returns the content folder; delete its parent when done.</summary>
    public static string LinkAllBut(string prefix, string file)
    {
        var root = Path.Combine(Directory.CreateTempSubdirectory(prefix).FullName, "content");
        var source = ShippedRoot;
        var target = root;
        var parts = file.Split('/');
        for (var depth = 0; depth < parts.Length; depth++)
        {
            Directory.CreateDirectory(target);
            foreach (var entry in Directory.EnumerateFileSystemEntries(source))
            {
                var name = Path.GetFileName(entry);
                if (name == parts[depth])
                    continue;
                if (Directory.Exists(entry))
                    Directory.CreateSymbolicLink(Path.Combine(target, name), entry);
                else
                    File.CreateSymbolicLink(Path.Combine(target, name), entry);
            }
            source = Path.Combine(source, parts[depth]);
            target = Path.Combine(target, parts[depth]);
        }
        return root;
    }
}
