/*
 * Checks which log lines reach a terminal or a plain text writer, on which stream and in what
 * form. Each test attaches its sinks to a fresh Log, sends the same six lines through
 * WriteTheUsualLines and compares the captured text. Those lines mix ordinary calls with alerts,
 * because a quiet terminal and the Alerts filter pass only the alerts, while listeners on the log
 * hear everything.
 */
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Tests.Diagnostics;

public class TerminalLogTests
{
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();
    private readonly Log log = new();

    /// <summary>
    /// RemoveEmptyEntries drops the empty piece after the last line break; spaces at the start of a
    /// line survive.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    // The game's own trace lines, as they come.
    private void WriteTheUsualLines()
    {
        log.Info("<color=red> Saved current scene prefs as currentSceneIndex==1 </color>");
        log.Error(" ClearTryUseGun ======== ");
        log.Warning("GunsHolder on 'GunsHolder' has no LightningGun; it starts with its first gun");
        log.Alert("No Chinese font found; using the default font");
        log.Alert("Scene 'Level3' could not be loaded: scenes/Level3.json: line 2: not valid JSON", LogType.Error);
        log.Alert("data folder /tmp/x", LogType.Log);
    }

    [Fact]
    public void AQuietTerminalShowsOnlyTheAlertsProblemsOnTheErrorStream()
    {
        var received = new List<string>();
        log.MessageReceived += (m, _, _) => received.Add(m);
        log.AddSink(new TerminalLog(output, errors));

        WriteTheUsualLines();

        // The plain Error and Warning calls are missing here although they are problems: being an
        // alert decides, not the severity. An alert given no type comes out as a warning.
        Assert.Equal(["warning: No Chinese font found; using the default font", "error: Scene 'Level3' could not be loaded: scenes/Level3.json: line 2: not valid JSON"], Lines(errors));
        Assert.Equal(["data folder /tmp/x"], Lines(output));
        // Whoever listens to the log itself (the remote logger) still hears every line.
        Assert.Equal(6, received.Count);
    }

    [Fact]
    public void AVerboseTerminalShowsEveryLineWithoutItsColourTags()
    {
        log.AddSink(new TerminalLog(output, errors, verbose: true));

        WriteTheUsualLines();
        log.Info("<b>bold</b> and <size=40>big</size>, but 1 < 2 and <notatag> stay");

        Assert.Equal([" Saved current scene prefs as currentSceneIndex==1 ", "data folder /tmp/x", "bold and big, but 1 < 2 and <notatag> stay"], Lines(output));
        // The four are the plain error, the plain warning and the two alerts that aren't of type
        // Log.
        Assert.Equal(4, Lines(errors).Length);
        // Two spaces follow the colon: one from the prefix, one from the message itself.
        Assert.Equal("error:  ClearTryUseGun ======== ", Lines(errors)[0]);
        Assert.DoesNotContain("<color", output.ToString() + errors.ToString());
    }

    [Fact]
    public void AnExceptionShowsItsStackOnlyWhenVerbose()
    {
        var quiet = new StringWriter();
        log.AddSink(new TerminalLog(output, errors, verbose: true));
        // One writer serves as both streams, so a line on either would show up in it.
        log.AddSink(new TerminalLog(quiet, quiet));
        try
        {
            // Thrown for real because an exception that is only constructed has no stack trace,
            // and the test looks for this method's name in it.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            log.Exception(e, "Update on 'Enemy'");
        }

        Assert.StartsWith("exception: Update on 'Enemy': InvalidOperationException: boom", errors.ToString());
        Assert.Contains(nameof(AnExceptionShowsItsStackOnlyWhenVerbose), errors.ToString());
        Assert.Equal(string.Empty, quiet.ToString() + output.ToString());
    }

    [Fact]
    public void ATextWriterTakesEveryLineOrOnlyTheAlertsAsItsFilterSays()
    {
        var all = new StringWriter();
        var onlyAlerts = new StringWriter();
        log.AddWriter(all);
        log.AddWriter(onlyAlerts, LogFilter.Alerts);

        WriteTheUsualLines();
        log.RemoveWriter(all);
        log.Info("after");

        Assert.Equal(6, Lines(all).Length);
        // Unlike the terminal, a writer gets the text with its colour tags.
        Assert.StartsWith("<color=red>", Lines(all)[0]);
        Assert.Equal(3, Lines(onlyAlerts).Length);
        Assert.DoesNotContain("after", all.ToString());
    }
}
