/*
 * Builds a running world around the settings panel. The constructor fills in the preferences, the
 * sound library, a hub object and the progression, then instantiates the sound manager and the
 * panel from their prefabs and steps once. Tests act on the panel and read the outcome through the
 * properties. A folder passed in opens the store on that folder, so two instances can share stored
 * settings.
 */
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Sound;
using Palmstorm.Game.Tests.Core.Support;
using SettingsPanel = Palmstorm.Game.Settings.Settings;

namespace Palmstorm.Game.Tests.Settings;

/// <summary>The shipped settings and sound prefabs beside a hub and the shipped progression, on a store kept in a folder.</summary>
internal sealed class SettingsWorld
{
    public SettingsWorld(string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("palmstorm-settings").FullName;
        // Preferences and sounds go in before the prefabs are instantiated, so the components
        // below are created against them.
        World.Runtime.Preferences = new PreferenceStore(Folder, World.Runtime.Log);
        World.Runtime.Audio.Library = GameSounds.Synthesize(8000);
        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, World.Runtime);
        library.RegisterAssembly(typeof(SettingsPanel).Assembly);
        var core = World.Create("Core");
        Observer = core.AddComponent<Observer>();
        core.AddComponent<PlayerProgress>().progressionData = library.LoadAsset<ProgressionData>("data/progression/ProgressionData");
        Sounds = World.Runtime.Instantiate(library.GetPrefab("prefabs/Core/SoundsManager")).GetComponent<SoundsManager>()!;
        Panel = World.Runtime.Instantiate(library.GetPrefab("prefabs/Settings/Settings")).GetComponent<SettingsPanel>()!;
        // Switched off before the step, so the panel's first stepped frame already runs without
        // it.
        Panel.launchBrowser = false;
        World.Step();
    }

    public TestWorld World { get; } = new();

    public string Folder { get; }

    public PreferenceStore Prefs => World.Runtime.Preferences;

    public Observer Observer { get; }

    public SoundsManager Sounds { get; }

    public SettingsPanel Panel { get; }
}
