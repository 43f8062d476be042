/*
 * Gives tests a complete game runtime without a window. The constructor creates the runtime, makes
 * it the game's current one, attaches scripted input and a headless host, then opens a scene.
 * Tests add components to that scene, advance it with Step or StepSeconds, and read the log
 * through Messages and Errors.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Tests.Core.Support;

/// <summary>A runtime with one empty scene on a headless host of 60 frames a second, bound as the game's runtime.</summary>
internal sealed class TestWorld
{
    public TestWorld(int seed = 1, float frameLength = 1f / 60f)
    {
        Runtime = new GameRuntime(seed);
        // Clears process-wide state left by an earlier world and must come before components are
        // added. It is also why test classes using this type should join the game-state
        // collection: two worlds alive in parallel would overwrite each other's binding.
        GameStatics.Reset(Runtime);
        Input = new ScriptedInput();
        Runtime.InputSource = Input;
        Host = new HeadlessHost(Runtime, frameLength);
        Scene = Runtime.Scenes.CreateScene("Test");
        Runtime.Log.MessageReceived += (message, _, type) => Messages.Add((type, message));
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public Scene Scene { get; }

    public List<(LogType Type, string Message)> Messages { get; } = [];

    /// <summary>
    /// Evaluated on each read, so it includes errors logged since the last one.
    /// </summary>
    public IEnumerable<string> Errors => Messages.Where(m => m.Type == LogType.Error).Select(m => m.Message);

    public GameObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    public T Add<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Throws if a handler threw during the test (the loop only logs it).</summary>
    public void AssertNoExceptions()
    {
        if (Runtime.Log.ExceptionCount > 0)
            throw new Xunit.Sdk.XunitException($"a handler threw: {Runtime.Log.LastException}");
    }
}
