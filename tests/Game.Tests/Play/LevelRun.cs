/*
 * Boots the game as its launcher does, but on a headless host that advances only when a test steps
 * it. The constructor parses command-line arguments, builds the runtime and loads the first scene;
 * after that, tests wait for a scene, press keys and look up objects. Time passes only through
 * Step, which the other helpers call or mirror, and the game's messages gather in Output for use
 * in failure texts.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The real start-up (preload scene, then the first level) on a headless host, driven by scripted input only.</summary>
internal sealed class LevelRun
{
    public LevelRun(int seed = 5, string? dataDir = null, string? content = null, params string[] more)
    {
        // Without a given directory each run gets a fresh one; passing the same directory to two
        // runs lets the second meet what the first left there.
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("palmstorm-play").FullName;
        string[] args = ["--headless", "--data-dir", DataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. more];
        var (options, error) = LaunchOptions.Parse(content == null ? args : [.. args, "--content", content]);
        Assert.True(options != null, error);
        Runtime = GameLauncher.CreateRuntime(options, Output);
        // Output and Input are set by initializers, which run before this body, so both exist
        // here. The input source is in place before the first scene loads.
        Runtime.InputSource = Input;
        Assert.True(Runtime.Scenes.LoadSceneNow(Runtime.Scenes.GetSceneNameByBuildIndex(0)!), Output.ToString());
        Host = new HeadlessHost(Runtime);
    }

    public string DataDir { get; }

    public StringWriter Output { get; } = new();

    public ScriptedInput Input { get; } = new();

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs until <paramref name="scene"/> is the active scene (at most 20 s of game time).</summary>
    public void WaitForScene(string scene)
    {
        // 1200 frames at 60 a second make the 20 s limit; the loop takes no step if the scene is
        // already active.
        for (var i = 0; i < 1200 && Runtime.Scenes.ActiveScene?.Name != scene; i++)
            Step();
        Assert.True(Runtime.Scenes.ActiveScene?.Name == scene, $"still in {Runtime.Scenes.ActiveScene?.Name}\n{Output}");
        Step();
    }

    /// <summary>
    /// Rounds up, so a part of a frame counts as a whole one: 0.51 s is 30.6 frames and runs 31.
    /// </summary>
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Runtime.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// Takes two frames, one with the key down and one after its release, so the game can see both
    /// edges.
    /// </summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }
}
