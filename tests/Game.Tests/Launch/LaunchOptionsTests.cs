/*
 * Pins down the command line through LaunchOptions.Parse, which returns either options or an error
 * text. Accepted lines are compared property by property, refused ones must give null options and
 * a message, and the help text is read back and its options fed to the same parser, so that the
 * two cannot drift apart. No game is started.
 */
using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void ParsesTheDocumentedOptions()
    {
        var (o, error) = LaunchOptions.Parse(["--headless", "--seed", "7", "--frames", "120", "--size", "720x1280", "--data-dir", "/tmp/x"]);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal(120, o.Frames);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.False(o.Autoplay);

        // The level count needs --autoplay beside it; --levels alone is among the refused lines
        // below. The pattern also fails if the options are null.
        var (auto, _) = LaunchOptions.Parse(["--autoplay", "--levels", "10"]);
        Assert.True(auto is { Autoplay: true, Levels: 10 });
    }

    /// <summary>
    /// Besides unknown names and missing or unreadable values, these rows hold the rules between
    /// options: --levels needs --autoplay, a replay takes no other source of input, no seed and no
    /// recording, and autoplay excludes random input. "EN" is refused because language names are
    /// matched by case.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "540")]
    [InlineData("--frames")]
    [InlineData("--levels", "3")]
    [InlineData("--autoplay", "--levels", "-1")]
    [InlineData("--lang", "fr")]
    [InlineData("--lang", "EN")]
    [InlineData("--lang")]
    [InlineData("--replay")]
    [InlineData("--replay", "r.replay", "--autoplay")]
    [InlineData("--replay", "r.replay", "--seed", "3")]
    [InlineData("--replay", "r.replay", "--press", "Enter@5")]
    [InlineData("--replay", "r.replay", "--record", "s.replay")]
    [InlineData("--autoplay", "--random-input")]
    public void RefusesMalformedArguments(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The second string lists Name=value pairs of LaunchOptions properties, and nothing after the
    /// equals sign means null or empty. Some rows show precedence: --version wins before --bogus is
    /// refused, -h drops the 3 given to --frames earlier, and --screenshot alone means 60 frames
    /// while an explicit 5 is kept.
    /// </summary>
    [Theory]
    [InlineData("", "Headless=False Verbose=False Frames=0 Autoplay=False ShowHelp=False Width=540 Height=960")]
    [InlineData("--headless --frames 120", "Headless=True Frames=120")]
    [InlineData("--verbose --headless", "Verbose=True Headless=True")]
    [InlineData("--version --bogus", "ShowVersion=True ShowHelp=False")]
    [InlineData("--help", "ShowHelp=True ShowVersion=False")]
    [InlineData("--frames 3 -h", "ShowHelp=True Frames=0")]
    [InlineData("--screenshot shot.png", "Screenshot=shot.png Frames=60")]
    [InlineData("--screenshot shot.png --frames 5", "Screenshot=shot.png Frames=5")]
    [InlineData("--autoplay --levels 3 --seed 9", "Autoplay=True Levels=3 Seed=9 SeedGiven=True DataDir=")]
    [InlineData("--size 720X1280 --uncapped", "Width=720 Height=1280 Uncapped=True")]
    [InlineData("--lang en", "Language=en")]
    [InlineData("--headless", "Language=")]
    [InlineData("--autoplay --record run.replay", "Autoplay=True Record=run.replay Replay=")]
    [InlineData("--replay run.replay --headless --data-dir d", "Replay=run.replay Headless=True DataDir=d Record=")]
    [InlineData("--random-input --trace-saves --seed 4", "RandomInput=True TraceSaves=True Seed=4")]
    [InlineData("--scene Arena --font f.ttf --content c --remote-config r.json --check-content",
        "Scene=Arena FontPath=f.ttf ContentRoot=c RemoteConfig=r.json CheckContent=True")]
    public void ParsesEachOption(string commandLine, string expected)
    {
        // Dropping empty entries turns the empty command line into no arguments at all, not one
        // empty argument. Values in the rows cannot contain spaces.
        var (o, error) = LaunchOptions.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(o != null, error);
        foreach (var pair in expected.Split(' '))
        {
            // Cut at the first equals sign: "Frames=120" gives Frames and 120, "DataDir=" gives
            // DataDir and an empty string.
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // Looked up by name at run time, so renaming a property of LaunchOptions breaks these
            // rows only when the test runs, not at compile time.
            var actual = typeof(LaunchOptions).GetProperty(name)!.GetValue(o);
            Assert.True(value == (actual?.ToString() ?? string.Empty), $"{name}: expected '{value}', got '{actual}'");
        }
    }

    [Fact]
    public void TheHelpListsOnlyOptionsTheParserTakesWithTheKeysAndTheDataFolder()
    {
        var help = LaunchHelp.Text("/data/folder/of/this/test");
        // Group 1 is the long option, group 2 its placeholder, which must follow after a single
        // space and start with a capital. A line beginning "--seed N" gives "--seed" and "N"; a
        // description set off by wider spacing is not taken for a placeholder.
        var options = System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(?:-h, )?(--[a-z-]+)(?: ([A-Z][A-Za-z|@.,]*))?", System.Text.RegularExpressions.RegexOptions.Multiline);

        // Guards the loop below, which would pass without checking anything if the layout of the
        // help changed and the pattern found no options.
        Assert.True(options.Count >= 18, help);
        foreach (System.Text.RegularExpressions.Match m in options)
        {
            string[] args = m.Groups[2].Success ? [m.Groups[1].Value, Sample(m.Groups[2].Value)] : [m.Groups[1].Value];
            // The parser refuses --levels on its own, so it is tried together with the option it
            // depends on.
            if (args[0] == "--levels")
                args = ["--autoplay", .. args];
            var (o, error) = LaunchOptions.Parse(args);
            Assert.True(o != null, $"{string.Join(' ', args)}: {error}");
        }
        Assert.Contains("/data/folder/of/this/test", help);
        Assert.Contains("player.log", help);
        // A key has to open its line and be followed by a description; a mention in the middle of
        // a sentence does not count. The names go into the pattern unescaped, so a new one with
        // special characters needs escaping.
        foreach (var key in new[] { "pointer", "1-9", "Enter", "F3", "F11", "F12", "left stick", "right trigger", "shoulder buttons" })
            Assert.Matches($"(?m)^\\s+{key}\\s+\\S", help);
    }

    /// <summary>
    /// A value the parser accepts for each kind of placeholder. Others fall through to "x", which
    /// suits free text such as a path; a new placeholder with a stricter form needs its own case,
    /// or the help test fails.
    /// </summary>
    private static string Sample(string placeholder) => placeholder switch
    {
        "N" => "3",
        "WxH" => "720x1280",
        "KEY@FRAME,..." => "Enter@10",
        "LANG" => "en",
        _ => "x",
    };
}
