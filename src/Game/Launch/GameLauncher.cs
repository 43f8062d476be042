using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Desktop.Host;
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Desktop.Rendering.Effects;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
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

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, TextWriter console)
    {
        if (options.CheckContent)
            return CheckContent(options, console);
        using var folderLock = LockDataFolder(options, console);
        if (folderLock.InUse)
            return DataFolderInUseExitCode;
        var runtime = CreateRuntime(options, console);
        using var signals = QuitSignals.Listen(runtime);
        var start = options.Scene ?? (runtime.Scenes.SceneCountInBuild > 0 ? runtime.Scenes.GetSceneNameByBuildIndex(0) : null);
        if (start == null || !runtime.Scenes.LoadSceneNow(start))
        {
            console.WriteLine($"The game cannot start: scene '{start ?? "(none)"}' could not be loaded from {options.ContentRoot} (see above).");
            GameServices.Current?.Dispose();
            return 1;
        }
        var session = options.Autoplay ? new AutoplaySession(runtime, console, options.Levels) : null;
        if (options.Headless)
        {
            var host = new HeadlessHost(runtime);
            if (session != null)
                runtime.InputSource = new AutoplayInput(runtime, options.Seed, session);
            if (options.Presses.Count > 0)
                runtime.InputSource = new KeyScript(runtime.InputSource, options.Presses);
            if (options.Frames > 0)
                host.Step(options.Frames);
            else
                while (!runtime.QuitRequested)
                    host.Step();
            runtime.Shutdown();
            GameServices.Current?.Dispose();
            return 0;
        }

        if (!DisplayCheck.HasDisplay())
        {
            console.WriteLine(DisplayCheck.HowToRun);
            return 2;
        }
        var window = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFolder = DataFolder.Resolve(options.DataDir),
            Uncapped = options.Uncapped,
            WrapInput = WrapInput(options, runtime, session),
        });
        var scene = new SceneDrawPass();
        scene.AddWorldLayer(new EffectsLayer(runtime));
        window.AddPass(scene);
        window.AddPass(new UiDrawPass(options.FontPath, Texts(runtime)));
        var code = window.Run();
        GameServices.Current?.Dispose();
        return code;
    }

    // Two copies on one folder would overwrite each other's store and interleave the events log, so the second
    // one stops before it reads or writes anything there.
    private static DataFolderLock LockDataFolder(LaunchOptions options, TextWriter console)
    {
        var folderLock = DataFolderLock.Take(DataFolder.Resolve(options.DataDir));
        if (folderLock.InUse)
        {
            var log = new Log();
            log.AddWriter(console);
            log.Alert($"The game is already running on the data folder {folderLock.Folder}: close that copy first, or start this one with --data-dir and another folder.", LogType.Error);
        }
        return folderLock;
    }

    // Autoplay stands in for the window's own devices; a press script still goes on top.
    private static Func<IInputSource, IInputSource>? WrapInput(LaunchOptions options, GameRuntime runtime, AutoplaySession? session)
    {
        if (session != null)
        {
            if (options.Presses.Count > 0)
                return _ => new KeyScript(new AutoplayInput(runtime, options.Seed, session), options.Presses);
            return _ => new AutoplayInput(runtime, options.Seed, session);
        }
        return options.Presses.Count > 0 ? device => new KeyScript(device, options.Presses) : null;
    }

    /// <summary>A runtime with the data folder's store and device id, the local clock, the game's sounds and the
    /// outside-service stand-ins (<paramref name="services"/>, or the defaults for these options).</summary>
    public static GameRuntime CreateRuntime(LaunchOptions options, TextWriter console, ServiceSettings? services = null)
    {
        var runtime = new GameRuntime(options.Seed);
        Core.GameStatics.Reset(runtime);
        runtime.Log.AddWriter(console);
        runtime.Input.ScreenWidth = options.Width;
        runtime.Input.ScreenHeight = options.Height;
        // The host is the one reader of the wall clock.
        runtime.Clock.Advance(DateTime.Now - runtime.Clock.Start);
        var data = DataFolder.Resolve(options.DataDir);
        runtime.Preferences = new PreferenceStore(data, runtime.Log);
        runtime.DeviceId = DeviceIdentity.Load(data, runtime.Log);
        runtime.Audio.Library = GameSounds.Synthesize();
        runtime.Scenes.Source = OpenContent(options, runtime);
        GameServices.Bind(runtime, OutsideServices.CreateStandIns(services ?? DefaultServiceSettings(options), runtime));
        return runtime;
    }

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
