using System.Globalization;

namespace Palmstorm.Game.Launch;

/// <summary>The game's command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; init; }
    public int Frames { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public string? FontPath { get; init; }
    public string? RemoteConfig { get; init; }
    public bool CheckContent { get; init; }
    public bool Uncapped { get; init; }

    /// <summary>The texts' language for this run ("zh" or "en"); null: the one chosen in the settings, else Chinese.</summary>
    public string? Language { get; init; }

    /// <summary>Every log line on the terminal, not only the alerts.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the options, the keys and the data folder, and do nothing else.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Print the game's name and version, and do nothing else.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The game plays itself through its input (see <see cref="AutoplayInput"/>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: levels to play before quitting, one summary line each; 0 plays on.</summary>
    public int Levels { get; init; }

    /// <summary>Seeded random pointer and key input every frame instead of the devices (see <see cref="Launch.RandomInput"/>).</summary>
    public bool RandomInput { get; init; }

    /// <summary>A log line before and after each write of the store.</summary>
    public bool TraceSaves { get; init; }

    /// <summary>Keys pressed on given frames ("--press B@60,T@200").</summary>
    public IReadOnlyList<Palmstorm.Engine.Input.ScriptedPress> Presses { get; init; } = [];
    public string ContentRoot { get; init; } = DefaultContentRoot();

    /// <summary>Write the run's input and outcome to this replay file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back and tell whether the outcome matched.</summary>
    public string? Replay { get; init; }

    /// <summary>The local date and time the run starts at (a replay's); null reads the wall clock.</summary>
    public DateTime? StartClock { get; init; }

    /// <summary>Shown under a refused command line; <see cref="LaunchHelp"/> has the whole help.</summary>
    public const string Usage = "usage: palmstorm [OPTION]...   (--help lists the options)";

    /// <summary>Parses the arguments; an unknown or malformed one gives an error text instead.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o = o with { Headless = true }; break;
                    case "--data-dir": o = o with { DataDir = Next() }; break;
                    case "--seed": o = o with { Seed = ParseInt(a, Next()), SeedGiven = true }; break;
                    case "--frames": o = o with { Frames = ParseInt(a, Next()) }; break;
                    case "--screenshot": o = o with { Screenshot = Next() }; break;
                    case "--scene": o = o with { Scene = Next() }; break;
                    case "--font": o = o with { FontPath = Next() }; break;
                    case "--remote-config": o = o with { RemoteConfig = Next() }; break;
                    case "--content": o = o with { ContentRoot = Next() }; break;
                    case "--uncapped": o = o with { Uncapped = true }; break;
                    case "--lang": o = o with { Language = ParseLanguage(Next()) }; break;
                    case "--check-content": o = o with { CheckContent = true }; break;
                    case "--autoplay": o = o with { Autoplay = true }; break;
                    case "--levels": o = o with { Levels = ParseInt(a, Next()) }; break;
                    case "--verbose": o = o with { Verbose = true }; break;
                    case "--record": o = o with { Record = Next() }; break;
                    case "--replay": o = o with { Replay = Next() }; break;
                    case "--random-input": o = o with { RandomInput = true }; break;
                    case "--trace-saves": o = o with { TraceSaves = true }; break;
                    case "--version": return (new LaunchOptions { ShowVersion = true }, null);
                    case "--press":
                        var (presses, error) = Palmstorm.Engine.Input.KeyScript.Parse(Next());
                        if (presses == null)
                            return (null, $"--press: {error}");
                        o = o with { Presses = presses };
                        break;
                    case "--size":
                        var parts = Next().Split('x', 'X');
                        if (parts.Length != 2)
                            throw new FormatException("--size takes WxH, for example 540x960");
                        o = o with { Width = ParseInt(a, parts[0]), Height = ParseInt(a, parts[1]) };
                        break;
                    case "-h":
                    case "--help":
                        return (new LaunchOptions { ShowHelp = true }, null);
                    default:
                        return (null, $"unknown argument '{a}'\n{Usage}");
                }
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        if (o.Levels > 0 && !o.Autoplay)
            return (null, "--levels needs --autoplay");
        if (o.Replay != null && (o.Autoplay || o.Presses.Count > 0 || o.Record != null || o.Scene != null || o.SeedGiven || o.Frames > 0))
            return (null, "--replay takes the seed, the scene and every frame's input from its file: --autoplay, --press, --record, --scene, --seed and --frames cannot go with it");
        if (o.RandomInput && o.Autoplay)
            return (null, "--random-input and --autoplay both drive the input: choose one");
        if (o.Screenshot != null && o.Frames <= 0)
            o = o with { Frames = 60 };
        return (o, null);
    }

    private static int ParseInt(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new FormatException($"{name} takes a whole number, not '{text}'");

    private static string ParseLanguage(string text) =>
        Settings.GameLanguage.IsKnown(text)
            ? text
            : throw new FormatException($"--lang takes {string.Join(" or ", Settings.GameLanguage.Known)}, not '{text}'");

    private static string DefaultContentRoot()
    {
        // Next to the binary when published; otherwise the repository's content folder above the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "index.json")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
