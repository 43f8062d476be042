/*
 * Writes the given files into a new temporary directory and sets up a TestWorld whose scenes are
 * read from it by a ContentLibrary. Dispose deletes the directory, so callers hold the instance in
 * a using declaration.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Content;

/// <summary>A throw-away content folder of the given files, with a runtime whose scene source reads it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        // The GUID keeps the folders of tests that run at the same time apart.
        Root = Path.Combine(Path.GetTempPath(), "palmstorm-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            // WriteAllText does not create missing directories.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        World = new TestWorld();
        Library = new ContentLibrary(Root, World.Runtime);
        // Makes the test assembly's types, such as Walker, known by name; this has to come before
        // any file that uses them is loaded.
        Library.RegisterAssembly(typeof(Walker).Assembly);
        World.Runtime.Scenes.Source = Library;
    }

    public string Root { get; }

    public TestWorld World { get; }

    public ContentLibrary Library { get; }

    /// <summary>
    /// Index("A", "B") lists "A", "B" under scenes and names layer 8 Ground. Scene names are
    /// inserted as they are, so they must need no JSON escaping.
    /// </summary>
    public static (string, string) Index(params string[] scenes) =>
        ("index.json", $$"""{ "scenes": [{{string.Join(", ", Array.ConvertAll(scenes, s => $"\"{s}\""))}}], "layers": { "8": "Ground" } }""");

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
