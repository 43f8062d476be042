using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Content;

/// <summary>
/// Every shipped content file, broken each way that can hit it, is loaded alone from a copy of the content as the
/// game would load it: it must be refused with a message that names it, and nothing may throw.
/// </summary>
// Building the game's components runs their static constructors, some of which register with the game's statics.
[Collection(GameStateCollection.Name)]
public sealed class BadContentFileTests
{
    private static readonly FileBreakage[] JsonBreakages = [FileBreakage.Truncated, FileBreakage.WrongType, FileBreakage.Dangling];

    /// <summary>(file, breakage) for every content file and every breakage its contents allow.</summary>
    public static TheoryData<string, FileBreakage> Cases()
    {
        var root = ContentCopy.ShippedRoot;
        var cases = new TheoryData<string, FileBreakage>();
        foreach (var file in ContentFiles(root))
        {
            var original = File.ReadAllBytes(Path.Combine(root, file));
            var breakages = file.EndsWith(".txt", StringComparison.Ordinal) ? [FileBreakage.Binary] : JsonBreakages;
            foreach (var how in breakages)
            {
                if (BrokenFile.Break(file, original, how) != null)
                    cases.Add(file, how);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenFileIsRefusedWithAMessageNamingItAndNothingThrows(string file, FileBreakage how)
    {
        var content = ContentCopy.LinkAllBut("palmstorm-badfile", file);
        try
        {
            var broken = BrokenFile.Break(file, File.ReadAllBytes(Path.Combine(ContentCopy.ShippedRoot, file)), how)!;
            File.WriteAllBytes(Path.Combine(content, file), broken);
            var runtime = new GameRuntime(1);
            var logged = new List<string>();
            runtime.Log.MessageReceived += (message, stack, type) =>
            {
                if (type != LogType.Log)
                    logged.Add(message + (stack.Length > 0 ? "\n" + stack : string.Empty));
            };

            var library = new ContentLibrary(content, runtime);
            library.RegisterAssembly(typeof(GameLauncher).Assembly);
            var problems = library.Check(file);

            var said = string.Join("\n", [.. problems, .. logged]);
            Assert.True(problems.Count > 0, $"{file} ({how}) was taken as sound; the log said: {said}");
            Assert.Contains(problems, p => p.Contains(file, StringComparison.Ordinal));
            Assert.DoesNotContain("loading failed", said, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", said, StringComparison.Ordinal);
            Assert.True(runtime.Log.ExceptionCount == 0, $"{file} ({how}): {runtime.Log.LastException}");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
        }
    }

    private static IEnumerable<string> ContentFiles(string root)
    {
        yield return ContentLibrary.IndexFile;
        foreach (var (folder, pattern) in new[] { ("scenes", "*.json"), ("prefabs", "*.json"), ("data", "*.json"), ("text", "*.txt"), ("text", "*.json") })
        {
            var files = Directory.GetFiles(Path.Combine(root, folder), pattern, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
                yield return file;
        }
    }
}
