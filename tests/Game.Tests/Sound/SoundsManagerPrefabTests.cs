/*
 * Instantiates the shipped sound manager with the synthesised clips and compares its AudioSource
 * fields, found by reflection, with the sound recipes by name, clip and looping. It then starts
 * two of the looping sources to see that they play.
 */
using System.Reflection;
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Content;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Sound;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Sound;

[Collection(GameStateCollection.Name)]
public class SoundsManagerPrefabTests
{
    [Fact]
    public void TheShippedManagerHasASourceForEverySoundBoundToTheSynthesisedClipOfThatName()
    {
        var w = new TestWorld();
        // Set before the prefab is instantiated, so the clips its sources name can be found.
        w.Runtime.Audio.Library = GameSounds.Synthesize(8000);
        var (options, error) = LaunchOptions.Parse([]);
        Assert.True(options != null, error);
        var library = new ContentLibrary(options.ContentRoot, w.Runtime);
        library.RegisterAssembly(typeof(SoundsManager).Assembly);

        var manager = w.Runtime.Instantiate(library.GetPrefab("prefabs/Core/SoundsManager")).GetComponent<SoundsManager>()!;
        w.Step();

        var fields = typeof(SoundsManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioSource)).ToList();
        // Both sorted name lists must be equal, so a new source field needs a recipe of the same
        // name, and a new recipe needs a field.
        Assert.Equal(GameSounds.Recipes.Select(r => r.Name).Order(), fields.Select(f => f.Name).Order());
        foreach (var field in fields)
        {
            var source = (AudioSource?)field.GetValue(manager);
            Assert.True(source != null, field.Name);
            Assert.Equal(field.Name, source.Clip?.Name);
            // The music and the held streams loop; every single shot and jingle ends by itself.
            Assert.Equal(field.Name == "bgm" || field.Name.EndsWith("_l", StringComparison.Ordinal), source.Loop);
        }

        manager.game_fireSound_l();
        manager.EnableBgm(true);
        Assert.True(manager.game_fire_l!.IsPlaying);
        Assert.True(manager.bgm!.IsPlaying);
        // A source reported as missing would leave a message here.
        Assert.Empty(w.Messages);
    }
}
