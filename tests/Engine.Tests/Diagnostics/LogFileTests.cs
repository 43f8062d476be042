/*
 * Checks LogFile against a real temporary folder, looking at what is left on disk and not at the
 * object. Run plays one whole program run: it opens the file, logs two lines and closes it again,
 * and Read then fetches a file by name. The rotation test depends on the order of its runs, since
 * each Open moves the history on by one. xUnit builds a new instance for each test, so the tests
 * don't share a folder.
 */
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Tests.Diagnostics;

public class LogFileTests
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstorm-logfile").FullName;

    private void Run(string line)
    {
        // Disposed when the method returns, so Read and the next Run meet a closed file.
        using var file = LogFile.Open(folder, out var problem);
        Assert.True(file != null, problem);
        var log = new Log();
        log.AddSink(file);
        log.Error(line);
        log.Info("<color=red>kept as it is</color>");
    }

    private string Read(string name) => File.ReadAllText(Path.Combine(folder, name));

    [Fact]
    public void EachRunWritesPlayerLogAndKeepsTheRunBeforeAsPlayerPrevLog()
    {
        Run("first run");
        Assert.False(File.Exists(Path.Combine(folder, LogFile.PreviousFileName)));
        Assert.Equal($"error: first run{Environment.NewLine}<color=red>kept as it is</color>{Environment.NewLine}", Read(LogFile.FileName));

        Run("second run");
        // The third run is what shows that one earlier run is kept: "first run" must have left the
        // previous file by now.
        Run("third run");

        Assert.Contains("third run", Read(LogFile.FileName));
        Assert.DoesNotContain("second run", Read(LogFile.FileName));
        Assert.Contains("second run", Read(LogFile.PreviousFileName));
        Assert.DoesNotContain("first run", Read(LogFile.PreviousFileName));
    }

    [Fact]
    public void LinesAreOnDiskAsSoonAsTheyAreLogged()
    {
        using var file = LogFile.Open(folder, out _);
        var log = new Log();
        log.AddSink(file!);

        log.Warning("before a crash");

        // The log still has the file open for writing, so the reader has to share write access.
        // Reading before the dispose shows that the line didn't wait for it.
        using var reader = new StreamReader(new FileStream(file!.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("warning: before a crash", reader.ReadLine());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesNoFileAndTheReason()
    {
        // A file where the folder should be: refused whoever runs the test (root ignores permissions).
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "not a folder");

        var file = LogFile.Open(Path.Combine(blocked, "data"), out var problem);

        Assert.Null(file);
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
