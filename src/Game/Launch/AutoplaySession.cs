using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Launch;

/// <summary>
/// Keeps the autoplay's level log: hears each level's start, win and loss on its event hub, writes one summary
/// line per level once the level end has been left (so the wallet includes what the end screens paid out) and
/// quits after the wanted number of levels. A level that times out or cannot be loaded is a failure: the run
/// then ends with exit code 1.
/// </summary>
public sealed class AutoplaySession
{
    /// <summary>Real seconds a level may take, from its scene to its end, before the run is called stuck.</summary>
    public const float MaxLevelSeconds = 300f;

    /// <summary>Real seconds the end screens get to lead on before the line is written anyway.</summary>
    public const float MaxEndScreenSeconds = 40f;

    private readonly GameRuntime runtime;
    private readonly TextWriter output;
    private readonly int levels;
    private readonly Func<long>? peakWorkingSet;
    private readonly List<LevelSummary> summaries = [];
    private readonly Action started;
    private readonly Action won;
    private readonly Action lost;
    private Observer? watched;
    private string scene = string.Empty;
    private float watchedAt;
    private float startedAt = -1f;
    private float lastLevelAt;
    private float seconds;
    private float endedAt = -1f;
    private LevelResult result;

    /// <param name="levels">Levels to play before quitting; 0 plays on for ever.</param>
    /// <param name="peakWorkingSet">The process's peak working set in bytes, put on each line; null leaves it out.</param>
    public AutoplaySession(GameRuntime runtime, TextWriter output, int levels, Func<long>? peakWorkingSet = null)
    {
        this.runtime = runtime;
        this.output = output;
        this.levels = levels;
        this.peakWorkingSet = peakWorkingSet;
        lastLevelAt = runtime.Time.UnscaledNow;
        started = Started;
        won = Won;
        lost = Lost;
    }

    public IReadOnlyList<LevelSummary> Summaries => summaries;

    /// <summary>Levels that timed out or could not be loaded.</summary>
    public int Failures { get; private set; }

    public int Wins
    {
        get
        {
            var wins = 0;
            for (var i = 0; i < summaries.Count; i++)
            {
                if (summaries[i].Result == LevelResult.Won)
                    wins++;
            }
            return wins;
        }
    }

    /// <summary>True once the wanted levels are logged (or a level got stuck).</summary>
    public bool Finished { get; private set; }

    /// <summary>Called once a frame with the level's hub (null outside a level), before the autoplay decides what to press.</summary>
    public void Tick(Observer? observer)
    {
        if (Finished)
            return;
        if (observer != null && !ReferenceEquals(observer, watched))
        {
            // A new hub means the level end was left: the wallet now holds what the level paid.
            if (endedAt >= 0f)
                Write();
            Watch(observer);
        }
        if (Finished)
            return;
        var now = runtime.Time.UnscaledNow;
        if (endedAt >= 0f && now - endedAt > MaxEndScreenSeconds)
            Write();
        else if (watched != null && endedAt < 0f && now - watchedAt > MaxLevelSeconds)
            TimeOut();
        else if (watched == null && now - lastLevelAt > MaxLevelSeconds)
            TimeOut();
    }

    /// <summary>A scene the game tried to load could not be built: that level is logged as not loaded.</summary>
    public void SceneNotLoaded(string sceneName)
    {
        if (Finished)
            return;
        // The level before is over: its line comes first, with what its end screens paid.
        if (endedAt >= 0f)
            Write();
        if (Finished)
            return;
        scene = sceneName;
        result = LevelResult.NotLoaded;
        seconds = 0f;
        Write();
    }

    // Never started, or never ended (a pause or an ad that does not go away counts too).
    private void TimeOut()
    {
        if (startedAt < 0f)
        {
            scene = runtime.Scenes.ActiveScene?.Name ?? "?";
            startedAt = runtime.Time.Now;
        }
        LogWhatWasLeft();
        End(LevelResult.TimedOut);
    }

    // A level that never ends is a bug to find: the log says where the player stood and who was still standing.
    private void LogWhatWasLeft()
    {
        var player = runtime.FindObjectOfType<Player>();
        if (player == null)
        {
            runtime.Log.Warning("autoplay: the level timed out with no player in the scene");
            return;
        }
        var index = player.CurrentControlPointIndex;
        var point = index >= 0 && index < player.ControlPoints.Count ? player.ControlPoints[index] : null;
        runtime.Log.Warning($"autoplay: the level timed out at point {index} '{point?.Name ?? "?"}' with the player at {player.Transform.Position}");
        if (point == null)
            return;
        for (var i = 0; i < point.AllEnemies.Count; i++)
        {
            var enemy = point.AllEnemies[i];
            var health = enemy.GetComponent<EnemyHealth>();
            if (health == null || health.IsAlive)
                runtime.Log.Warning($"autoplay: still standing: '{enemy.Name}' at {enemy.Transform.Position}, active {enemy.GameObject.ActiveInHierarchy}, health {(health == null ? "none" : health.CurrentHealth.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        }
    }

    private void Watch(Observer observer)
    {
        // The old hub goes with its scene, and our handlers with it.
        watched = observer;
        watchedAt = runtime.Time.UnscaledNow;
        startedAt = endedAt = -1f;
        observer.OnStartGame += started;
        observer.OnWinLevel += won;
        observer.OnLoseLevel += lost;
    }

    private void Started()
    {
        scene = runtime.Scenes.ActiveScene?.Name ?? "?";
        startedAt = runtime.Time.Now;
        endedAt = -1f;
    }

    private void Won() => End(LevelResult.Won);

    private void Lost() => End(LevelResult.Lost);

    private void End(LevelResult how)
    {
        if (startedAt < 0f || endedAt >= 0f)
            return;
        result = how;
        seconds = runtime.Time.Now - startedAt;
        endedAt = runtime.Time.UnscaledNow;
        if (how == LevelResult.TimedOut)
            Write();
    }

    private void Write()
    {
        var peak = peakWorkingSet != null ? (int)Math.Max(1L, peakWorkingSet() >> 20) : 0;
        var summary = new LevelSummary(summaries.Count + 1, scene, result, seconds, PlayerWallet.GetCurrentMoney(), peak);
        summaries.Add(summary);
        output.WriteLine(summary.ToString());
        startedAt = endedAt = -1f;
        lastLevelAt = runtime.Time.UnscaledNow;
        if (result is LevelResult.TimedOut or LevelResult.NotLoaded)
            Failures++;
        // A level that cannot load is skipped in a window; a headless run has already been told to stop.
        if (result == LevelResult.TimedOut || runtime.QuitRequested || (levels > 0 && summaries.Count >= levels))
        {
            Finished = true;
            output.WriteLine(Failures > 0
                ? $"autoplay: {Wins} of {summaries.Count} levels won, {Failures} failed"
                : $"autoplay: {Wins} of {summaries.Count} levels won");
            runtime.Quit(Failures > 0 ? 1 : 0);
        }
    }
}
