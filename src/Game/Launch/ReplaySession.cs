using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Input.Replays;
using Palmstorm.Engine.Storage;

namespace Palmstorm.Game.Launch;

/// <summary>
/// <c>--record FILE</c> and <c>--replay FILE</c>: a recording starts from the data folder's store as it was read,
/// takes every frame's input as the game saw it and ends with the run's <see cref="ReplayOutcome"/>; a replay
/// starts a data folder from that store, feeds the frames with their lengths and compares the outcome.
/// </summary>
public static class ReplaySession
{
    /// <summary>The recorded run's seed, scene, clock and window size; a new data folder unless --data-dir names one.</summary>
    public static LaunchOptions OptionsFor(LaunchOptions options, ReplayFile replay, Terminal terminal)
    {
        var first = replay.Runs.Count > 0 ? replay.Runs[0].First : InputFrame.Start;
        var o = options with { Seed = replay.Header.Seed, SeedGiven = true, Scene = replay.Header.Scene, StartClock = replay.Header.Clock };
        if (first.Width > 0 && first.Height > 0)
            o = o with { Width = first.Width, Height = first.Height };
        if (o.DataDir != null)
            return o;
        // A replay must never move a person's own progress.
        var folder = Directory.CreateTempSubdirectory("palmstorm-replay-").FullName;
        terminal.Out.WriteLine($"replay: data folder {folder} (a new one holding the recorded store; --data-dir chooses another)");
        return o with { DataDir = folder };
    }

    /// <summary>Puts the recorded store into the folder as its <c>prefs.json</c>; false (and a line why) when it cannot.</summary>
    public static bool SeedStore(string folder, ReplayFile replay, Terminal terminal)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), replay.Header.Store);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            terminal.Error.WriteLine($"replay: the recorded store cannot be written into {folder} ({e.Message})");
            return false;
        }
    }

    /// <summary>Opens the --record file and reads the store it starts from; null without --record. A file that
    /// cannot be created is one line on the terminal and <paramref name="failed"/>.</summary>
    public static Recording? OpenRecording(LaunchOptions options, Terminal terminal, out bool failed)
    {
        failed = false;
        if (options.Record == null)
            return null;
        StreamWriter file;
        try
        {
            file = new StreamWriter(options.Record, false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            terminal.Error.WriteLine($"record: {options.Record} cannot be written ({e.Message})");
            failed = true;
            return null;
        }
        // Read as the game is about to read it, before anything in the run writes to it.
        var store = new PreferenceStore(DataFolder.Resolve(options.DataDir), new Log()).ToJson();
        return new Recording(options.Record, file, options.Seed, store);
    }

    /// <summary>Plays the replay headless or in the window, then tells whether the outcome matched: 0 if so, else 1.</summary>
    public static int Play(LaunchOptions options, GameRuntime runtime, ReplayFile replay, ReplayOutcome outcome, Terminal terminal,
        Func<LaunchOptions, GameRuntime, Func<IInputSource, IInputSource>?, Func<float>?, int> runWindow)
    {
        var playback = new InputPlayback(replay);
        var input = new OutcomeSampler(playback, outcome);
        if (options.Headless || replay.FrameCount == 0)
        {
            runtime.InputSource = input;
            var host = new HeadlessHost(runtime);
            while (playback.HasNext && !runtime.QuitRequested)
                host.StepBy(playback.NextFrameLength);
            runtime.Shutdown();
        }
        else
        {
            runWindow(options with { Frames = replay.FrameCount }, runtime, _ => input, () => playback.NextFrameLength);
        }
        var (matched, message) = Compare(options.Replay ?? "the replay", replay, outcome.Finish());
        terminal.Out.WriteLine(message);
        return matched ? 0 : 1;
    }

    /// <summary>Whether the replayed outcome is the recorded one, and the line that says so or names the first difference.</summary>
    public static (bool Matched, string Message) Compare(string file, ReplayFile replay, IReadOnlyList<string> replayed)
    {
        if (replay.Outcome is not { } recorded)
            return (false, $"replay: {file} holds no outcome (the recorded run did not finish), so nothing can be compared");
        for (var i = 0; i < Math.Max(recorded.Count, replayed.Count); i++)
        {
            var was = i < recorded.Count ? recorded[i] : "(nothing)";
            var now = i < replayed.Count ? replayed[i] : "(nothing)";
            if (was != now)
                return (false, $"replay: drift: the recording has '{was}', the replay '{now}'");
        }
        return (true, $"replay: outcome matched ({replay.FrameCount} frames, {recorded.Count - 3} level ends)");
    }

    /// <summary>A --record file being written.</summary>
    public sealed class Recording(string path, StreamWriter file, int seed, string store) : IDisposable
    {
        private ReplayWriter? writer;
        private GameRuntime? runtime;
        private ReplayOutcome? outcome;

        /// <summary>Writes the header; the runtime's clock is already set.</summary>
        public void Start(GameRuntime runtime, string scene, ReplayOutcome outcome)
        {
            this.runtime = runtime;
            this.outcome = outcome;
            writer = new ReplayWriter(file, new ReplayHeader(seed, scene, runtime.Clock.Start, store), Failed);
        }

        /// <summary>The recorder over the outermost device, so the file holds what the game reads.</summary>
        public IInputSource Wrap(IInputSource inner) => new OutcomeSampler(new InputRecorder(inner, runtime!.Time, writer!), outcome!);

        public void Finish(Terminal terminal)
        {
            if (writer == null || outcome == null)
                return;
            writer.Finish(outcome.Finish());
            writer.Dispose();
            if (writer.Failure == null)
                terminal.Out.WriteLine($"record: {writer.FrameCount} frames and the outcome written to {path}");
        }

        public void Dispose()
        {
            if (writer != null)
                writer.Dispose();
            else
                file.Dispose();
        }

        private void Failed(string reason) =>
            runtime?.Log.Alert($"The recording {path} cannot be written ({reason}); the run goes on without it", LogType.Error);
    }
}
