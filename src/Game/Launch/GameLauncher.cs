using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Input.Replays;
using Palmstorm.Engine.Platform;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Services;
using Palmstorm.Services;

namespace Palmstorm.Game.Launch;

/// <summary>Builds the runtime from the command line and runs it in a window or headless.</summary>
public static class GameLauncher
{
    /// <summary>The exit code of a start refused because another copy of the game uses the data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    /// <summary>The exit code of a replay file that cannot be read, or a command line the parser refuses.</summary>
    public const int UsageExitCode = 64;

    /// <summary>Runs the game; returns the process exit code. Both streams of the terminal go to one writer.</summary>
    public static int Run(LaunchOptions options, TextWriter console) => Run(options, new Terminal(console, console));

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, Terminal terminal)
    {
        NativeHeap.LimitArenas();
        if (options.ShowHelp || options.ShowVersion)
        {
            terminal.Out.WriteLine(options.ShowHelp ? LaunchHelp.Text(DataFolder.Resolve()).TrimEnd() : GameVersion.Line);
            return 0;
        }
        if (options.CheckContent)
            return CheckContent(options, terminal.Out);
        var refusal = Refusal(options);
        if (refusal != null)
        {
            terminal.Error.WriteLine(refusal);
            return 2;
        }
        ReplayFile? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = ReplayFile.Read(options.Replay);
            }
            catch (ReplayFormatException e)
            {
                terminal.Error.WriteLine($"replay: {e.Message}");
                return UsageExitCode;
            }
            options = ReplaySession.OptionsFor(options, replay, terminal);
        }
        options = WithThrowawayDataFolder(options, terminal);
        // Before anything in the folder is touched, so a second copy cannot even rotate the first one's log.
        using var folderLock = LockDataFolder(options, terminal);
        WarmUpCode();
        if (folderLock.InUse)
            return DataFolderInUseExitCode;
        if (replay != null && !ReplaySession.SeedStore(DataFolder.Resolve(options.DataDir), replay, terminal))
            return 1;
        using var recording = ReplaySession.OpenRecording(options, terminal, out var recordProblem);
        if (recordProblem)
            return 1;
        using var logFile = LogFile.Open(DataFolder.Resolve(options.DataDir), out var logProblem);
        var runtime = NewRuntime(options, [new TerminalLog(terminal.Out, terminal.Error, options.Verbose), .. Optional(logFile)]);
        CollectGarbageOnSwitches(runtime);
        using var signals = QuitSignals.Listen(runtime);
        try
        {
            if (logProblem != null)
                runtime.Log.Alert($"The log file cannot be written in {DataFolder.Resolve(options.DataDir)} ({logProblem}); --verbose shows the log on the terminal instead");
            runtime.Log.Info($"{GameVersion.Line}; data folder {DataFolder.Resolve(options.DataDir)}; content {options.ContentRoot}; seed {options.Seed}");
            return Play(options, runtime, terminal, replay, recording);
        }
        finally
        {
            runtime.Log.Info(ProcessFigures.PeakWorkingSetLine());
            GameServices.Current?.Dispose();
        }
    }

    private static int Play(LaunchOptions options, GameRuntime runtime, Terminal terminal, ReplayFile? replay, ReplaySession.Recording? recording)
    {
        if (!options.Headless && replay == null)
            return PlayInWindow(options, runtime, terminal, recording);
        Furnish(runtime, options, null);
        var start = options.Scene ?? (runtime.Scenes.SceneCountInBuild > 0 ? runtime.Scenes.GetSceneNameByBuildIndex(0) : null);
        var session = options.Autoplay ? new AutoplaySession(runtime, terminal.Out, options.Levels, PeakWorkingSet) : null;
        // Before the start-up scene makes the level guard, so a headless run stops before the guard can say the game goes on.
        WatchSceneFailures(options, runtime, session);
        // Heard from the first scene on, level ends included.
        var outcome = replay != null || recording != null ? new ReplayOutcome(runtime) : null;
        if (outcome != null)
            recording?.Start(runtime, start ?? string.Empty, outcome);
        if (start == null || !runtime.Scenes.LoadSceneNow(start))
        {
            runtime.Log.Alert($"The game cannot start: scene '{start ?? "(none)"}' could not be loaded from {options.ContentRoot}", LogType.Error);
            return 1;
        }
        if (replay != null)
            return ReplaySession.Play(options, runtime, replay, outcome!, terminal, RunWindow);
        var code = options.Headless ? RunHeadless(options, runtime, session, recording, terminal.Out) : RunWindow(options, runtime, session, recording);
        recording?.Finish(terminal);
        return code;
    }

    // A leak shows as a peak that keeps rising from level to level.
    private static long PeakWorkingSet()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.PeakWorkingSet64;
    }

    // Opening the window (the GL driver, the shaders, the font atlas) and building the runtime up to its first
    // scene each take a few hundred milliseconds; the window needs this thread, the runtime does not. Only the
    // log is shared meanwhile, and it takes lines from both.
    private static int PlayInWindow(LaunchOptions options, GameRuntime runtime, Terminal terminal, ReplaySession.Recording? recording)
    {
        var texts = Task.Run(() => ContentLibrary.CollectTexts(options.ContentRoot, runtime.Log));
        AutoplaySession? session = null;
        var building = Task.Run(() =>
        {
            Furnish(runtime, options, null);
            // Heard from the first scene on, level ends included.
            if (recording != null)
                recording.Start(runtime, StartScene(options, runtime) ?? string.Empty, new ReplayOutcome(runtime));
            return LoadStartScene(options, runtime);
        });
        var window = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFolder = DataFolder.Resolve(options.DataDir),
            Uncapped = options.Uncapped,
            // The session exists only once the first scene has loaded; the input is wrapped when the run starts.
            WrapInput = device => WrapInput(options, runtime, session, recording)?.Invoke(device) ?? device,
        });
        var scene = new SceneDrawPass();
        scene.AddWorldLayer(new EffectsLayer(runtime));
        window.AddPass(scene);
        // The font is loaded once with every glyph the content uses.
        var ui = new UiDrawPass(options.FontPath, WhenCollected(texts));
        ui.PrepareFont(runtime.Log);
        window.AddPass(ui);
        var opened = window.Open();
        var started = building.GetAwaiter().GetResult();
        if (!opened || !started)
        {
            window.Close();
            return opened ? 1 : 2;
        }
        session = options.Autoplay ? new AutoplaySession(runtime, terminal.Out, options.Levels, PeakWorkingSet) : null;
        WatchSceneFailures(options, runtime, session);
        var code = window.Run();
        recording?.Finish(terminal);
        return code != 0 ? code : runtime.ExitCode;
    }

    // Read when the UI pass loads its font, after the window has opened.
    private static IEnumerable<string> WhenCollected(Task<IReadOnlyCollection<string>> texts)
    {
        foreach (var text in texts.GetAwaiter().GetResult())
            yield return text;
    }

    private static string? StartScene(LaunchOptions options, GameRuntime runtime) =>
        options.Scene ?? (runtime.Scenes.SceneCountInBuild > 0 ? runtime.Scenes.GetSceneNameByBuildIndex(0) : null);

    private static bool LoadStartScene(LaunchOptions options, GameRuntime runtime)
    {
        var start = StartScene(options, runtime);
        if (start != null && runtime.Scenes.LoadSceneNow(start))
            return true;
        runtime.Log.Alert($"The game cannot start: scene '{start ?? "(none)"}' could not be loaded from {options.ContentRoot}", LogType.Error);
        return false;
    }

    // Nothing the game could do about them; a person can.
    private static string? Refusal(LaunchOptions options)
    {
        if (options.Headless && options.Screenshot != null)
            return "--screenshot needs the window, and --headless has none: nothing would be drawn. Run it under a virtual display instead: xvfb-run ./play --screenshot PATH";
        if (!options.Headless && DisplayCheck.Probe() is { IsReachable: false } display)
            return display.Message;
        return null;
    }

    // Trying the autoplay must never move a person's own progress.
    private static LaunchOptions WithThrowawayDataFolder(LaunchOptions options, Terminal terminal)
    {
        if (!options.Autoplay || options.DataDir != null)
            return options;
        var folder = Directory.CreateTempSubdirectory("palmstorm-autoplay-").FullName;
        terminal.Out.WriteLine($"autoplay: data folder {folder} (a new one for this run; --data-dir chooses another)");
        return options with { DataDir = folder };
    }

    private static IEnumerable<ILogSink> Optional(ILogSink? sink) => sink != null ? [sink] : [];

    // A headless run has no one to read the notice on screen: a level that cannot load ends it, as a failure.
    private static void WatchSceneFailures(LaunchOptions options, GameRuntime runtime, AutoplaySession? session) =>
        runtime.Scenes.SceneLoadFailed += failure =>
        {
            // The start-up scene's own failure has its line from the start-up.
            if (runtime.Scenes.ActiveScene == null)
                return;
            if (options.Headless && !runtime.QuitRequested)
            {
                runtime.Log.Alert($"The headless run stops: scene '{failure.SceneName}' could not be loaded", LogType.Error);
                runtime.Quit(1);
            }
            session?.SceneNotLoaded(failure.SceneName);
        };

    private static int RunHeadless(LaunchOptions options, GameRuntime runtime, AutoplaySession? session, ReplaySession.Recording? recording, TextWriter output)
    {
        var host = new HeadlessHost(runtime);
        if (session != null)
            runtime.InputSource = new AutoplayInput(runtime, options.Seed, session);
        var random = options.RandomInput ? new RandomInput(options.Seed) : null;
        if (random != null)
            runtime.InputSource = random;
        if (options.Presses.Count > 0)
            runtime.InputSource = new KeyScript(runtime.InputSource, options.Presses);
        if (recording != null)
            runtime.InputSource = recording.Wrap(runtime.InputSource);
        host.Step();
        runtime.Log.Info(ProcessFigures.FirstFrameLine(runtime.Scenes.ActiveScene?.Name));
        if (options.Frames > 0)
            host.Step(options.Frames - 1);
        else
            while (!runtime.QuitRequested)
                host.Step();
        var quit = runtime.QuitRequested;
        runtime.Shutdown();
        if (random != null)
            return RandomInputSummary(runtime, random, quit, output);
        return runtime.ExitCode;
    }

    // A handler that throws is logged and the game goes on; under random input that is the fault looked for.
    private static int RandomInputSummary(GameRuntime runtime, RandomInput random, bool quit, TextWriter output)
    {
        var exceptions = runtime.Log.ExceptionCount;
        output.WriteLine($"random input: {random.Frames} frames, {exceptions} exceptions{(quit ? ", the game quit" : string.Empty)}");
        return exceptions > 0 ? Math.Max(1, runtime.ExitCode) : runtime.ExitCode;
    }

    private static int RunWindow(LaunchOptions options, GameRuntime runtime, AutoplaySession? session, ReplaySession.Recording? recording) =>
        RunWindow(options, runtime, WrapInput(options, runtime, session, recording), null);

    private static int RunWindow(LaunchOptions options, GameRuntime runtime, Func<IInputSource, IInputSource>? wrapInput, Func<float>? frameLength)
    {
        var window = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFolder = DataFolder.Resolve(options.DataDir),
            Uncapped = options.Uncapped,
            WrapInput = wrapInput,
            FrameLength = frameLength,
        });
        var scene = new SceneDrawPass();
        scene.AddWorldLayer(new EffectsLayer(runtime));
        window.AddPass(scene);
        window.AddPass(new UiDrawPass(options.FontPath, Texts(runtime)));
        var code = window.Run();
        return code != 0 ? code : runtime.ExitCode;
    }

    // Two copies on one folder would overwrite each other's store and interleave the events log, so the second
    // one stops before it reads or writes anything there.
    // No runtime and no log file yet: the folder belongs to the other copy.
    private static DataFolderLock LockDataFolder(LaunchOptions options, Terminal terminal)
    {
        var folderLock = DataFolderLock.Take(DataFolder.Resolve(options.DataDir));
        if (folderLock.InUse)
            terminal.Error.WriteLine($"error: The game is already running on the data folder {folderLock.Folder}: close that copy first, or start this one with --data-dir and another folder.");
        return folderLock;
    }

    // Autoplay stands in for the window's own devices; a press script still goes on top, and a recording over all.
    private static Func<IInputSource, IInputSource>? WrapInput(LaunchOptions options, GameRuntime runtime, AutoplaySession? session, ReplaySession.Recording? recording)
    {
        var inner = WrapInput(options, runtime, session);
        if (recording == null)
            return inner;
        return device => recording.Wrap(inner?.Invoke(device) ?? device);
    }

    private static Func<IInputSource, IInputSource>? WrapInput(LaunchOptions options, GameRuntime runtime, AutoplaySession? session)
    {
        if (options.RandomInput)
        {
            if (options.Presses.Count > 0)
                return _ => new KeyScript(new RandomInput(options.Seed), options.Presses);
            return _ => new RandomInput(options.Seed);
        }
        if (session != null)
        {
            if (options.Presses.Count > 0)
                return _ => new KeyScript(new AutoplayInput(runtime, options.Seed, session), options.Presses);
            return _ => new AutoplayInput(runtime, options.Seed, session);
        }
        return options.Presses.Count > 0 ? device => new KeyScript(device, options.Presses) : null;
    }

    /// <summary>A runtime whose log goes to <paramref name="log"/> line by line, with the data folder's store and device id, the local clock, the game's sounds and the
    /// outside-service stand-ins (<paramref name="services"/>, or the defaults for these options).</summary>
    public static GameRuntime CreateRuntime(LaunchOptions options, TextWriter log, ServiceSettings? services = null) =>
        CreateRuntime(options, [new TextLogSink(log)], services);

    /// <summary>The same, with the log going to <paramref name="sinks"/> from its first line.</summary>
    public static GameRuntime CreateRuntime(LaunchOptions options, IEnumerable<ILogSink> sinks, ServiceSettings? services = null)
    {
        var runtime = NewRuntime(options, sinks);
        Furnish(runtime, options, services);
        // The first crowded fight's steps then find Jitter's tables grown.
        runtime.Physics.Reserve();
        return runtime;
    }

    // The runtime with its log and clock: enough to report problems while the rest is built.
    private static GameRuntime NewRuntime(LaunchOptions options, IEnumerable<ILogSink> sinks)
    {
        var runtime = new GameRuntime(options.Seed);
        Core.GameStatics.Reset(runtime);
        foreach (var sink in sinks)
            runtime.Log.AddSink(sink);
        runtime.Input.ScreenWidth = options.Width;
        runtime.Input.ScreenHeight = options.Height;
        // The host is the one reader of the wall clock.
        runtime.Clock.Advance((options.StartClock ?? DateTime.Now) - runtime.Clock.Start);
        return runtime;
    }

    // The data folder's store and device id, the sounds, the content, the language and the outside-service stand-ins.
    private static void Furnish(GameRuntime runtime, LaunchOptions options, ServiceSettings? services)
    {
        var data = DataFolder.Resolve(options.DataDir);
        // The frame that saves must not wait for the disk; quitting and pausing still wait for the write.
        runtime.Preferences = new PreferenceStore(data, runtime.Log) { SyncsInBackground = true, TraceSaves = options.TraceSaves };
        // Switching powers in a fight wrote the store each time; the choice rides along with the next save instead.
        runtime.Preferences.WriteLazily(Core.PreferenceKeys.LastSelectedGun);
        runtime.DeviceId = DeviceIdentity.Load(data, runtime.Log);
        runtime.Audio.Library = GameSounds.Prepare();
        runtime.Scenes.Source = OpenContent(options, runtime);
        Settings.GameLanguage.Apply(runtime, Settings.GameLanguage.Choose(runtime, options.Language));
        GameServices.Bind(runtime, OutsideServices.CreateStandIns(services ?? DefaultServiceSettings(options), runtime));
    }

    /// <summary>What a level may allocate before a collection interrupts it: every level starts from a full
    /// collection and the autoplay of each stays within this. The room set aside shows in the working set, so it is
    /// no larger (16 MB cost the window about 8 MB more at its peak).</summary>
    public const long CollectionFreeBytesPerLevel = 6L << 20;

    /// <summary>The game's collections: a full one at each scene switch and, until the next, none while the level
    /// allocates less than <see cref="CollectionFreeBytesPerLevel"/>. The level benchmarks run the same way.</summary>
    public static void CollectGarbageOnSwitches(GameRuntime runtime)
    {
        runtime.Scenes.CollectGarbageOnSwitch = true;
        runtime.Scenes.CollectionFreeBytesAfterSwitch = CollectionFreeBytesPerLevel;
    }

    /// <summary>Compiles the game's code in the background while it starts, so the first level's first frames run
    /// smoothly; once per process.</summary>
    public static Thread? WarmUpCode() => CodeWarmUp.Start(typeof(GameLauncher).Assembly, typeof(OutsideServices).Assembly);

    /// <summary>The stand-ins' settings for a run: the data folder, the remote configuration, the default delays and the ad override of PALMSTORM_ADS.</summary>
    public static ServiceSettings DefaultServiceSettings(LaunchOptions options) => Palmstorm.Services.Channel.AdSettingsOverride.Apply(new()
    {
        DataFolder = DataFolder.Resolve(options.DataDir),
        RemoteConfigSource = options.RemoteConfig ?? ServiceSettings.DefaultRemoteConfigPath(options.ContentRoot),
    }, Environment.GetEnvironmentVariable(Palmstorm.Services.Channel.AdSettingsOverride.EnvironmentVariable), Console.Error.WriteLine);

    // The font is loaded once with every glyph the content uses.
    private static IEnumerable<string> Texts(GameRuntime runtime) =>
        runtime.Scenes.Source is ContentLibrary library ? library.CollectTexts() : [];

    /// <summary>The content library over the content folder, knowing the game's component types.</summary>
    public static ContentLibrary OpenContent(LaunchOptions options, GameRuntime runtime)
    {
        var library = new ContentLibrary(options.ContentRoot, runtime);
        library.RegisterAssembly(typeof(GameLauncher).Assembly);
        return library;
    }

    /// <summary>Loads every content file without running anything; one line per problem.</summary>
    public static int CheckContent(LaunchOptions options, TextWriter console)
    {
        var runtime = new GameRuntime(options.Seed);
        runtime.Log.AddWriter(console);
        var problems = OpenContent(options, runtime).CheckAll();
        foreach (var p in problems)
            console.WriteLine(p);
        console.WriteLine(problems.Count == 0 ? $"content check: {options.ContentRoot} is sound" : $"content check: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
