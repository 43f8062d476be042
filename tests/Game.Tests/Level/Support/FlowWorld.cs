using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;
using Palmstorm.Services.Events;

namespace Palmstorm.Game.Tests.Level.Support;

/// <summary>A test world whose scenes come from code, with the stand-ins bound as the game's services
/// (no start-up or resume delay) and a preference store in a fresh folder.</summary>
internal sealed class FlowWorld : IDisposable
{
    public FlowWorld(params (string Name, Action<Scene> Build)[] scenes)
    {
        Folder = Directory.CreateTempSubdirectory("palmstorm-flow").FullName;
        World = new TestWorld();
        Runtime.Preferences = new PreferenceStore(Folder, Runtime.Log);
        Runtime.Scenes.Source = new CodeSceneSource(scenes);
    }

    public TestWorld World { get; }

    public Palmstorm.Engine.Host.GameRuntime Runtime => World.Runtime;

    public PreferenceStore Prefs => Runtime.Preferences;

    public string Folder { get; }

    public OutsideServices? Services { get; private set; }

    public EventsLog Events => Services!.Events;

    /// <summary>Binds stand-ins with no delays; <paramref name="remoteConfig"/> is the document the publisher serves.</summary>
    public OutsideServices BindServices(string? remoteConfig = null)
    {
        string? source = null;
        if (remoteConfig != null)
        {
            source = Path.Combine(Folder, "remote-config.json");
            File.WriteAllText(source, remoteConfig);
        }
        Services = OutsideServices.CreateStandIns(new ServiceSettings { DataFolder = Folder, StartUpDelay = 0f, ResumeDelay = 0f, RemoteConfigSource = source }, Runtime);
        GameServices.Bind(Runtime, Services);
        return Services;
    }

    /// <summary>Starts the publisher and steps until it is ready (its document is read off the main thread).</summary>
    public void MakePublisherReady()
    {
        Services!.Publisher.Initialize();
        StepUntil(() => Services.Publisher.IsReady);
    }

    public void StepUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new Xunit.Sdk.XunitException("the condition did not come true in time");
            World.Step();
            Thread.Sleep(1);
        }
    }

    public string[] EventNames() => Events.Entries.Select(e => e.Name).ToArray();

    public static PlayableLevels Levels(params (string Scene, bool Repeatable)[] levels) => new()
    {
        levels = levels.Select(l => new PlayableLevel { sceneName = l.Scene, repeatable = l.Repeatable }).ToArray(),
    };

    /// <summary>A level scene with a hub and a level manager on the given list.</summary>
    public static Action<Scene> LevelScene(PlayableLevels? levels = null, ScenesLoadType type = ScenesLoadType.Linear) => scene =>
    {
        var core = scene.CreateObject("Core");
        core.AddComponent<Observer>();
        var manager = scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        manager.scenesLoadType = type;
        if (levels != null)
            manager.playableLevels = levels.levels;
    };

    public void Dispose()
    {
        GameServices.Bind(null, null);
        Services?.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
