/*
 * Loads a small level from JSON files written to a temporary directory, with components listed so
 * that the progress scripts wake before the data's holder. The test then wins the level once and
 * checks that money bonus, gun unlock and level number all follow the data in those files. Dispose
 * removes the directory afterwards.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Progression;

/// <summary>
/// Observer.Instance and PlayerProgress.Instance are static, so these tests must not run in
/// parallel with others that use them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ProgressionSceneTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory, so runs cannot meet each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "palmstorm-progression-" + Guid.NewGuid().ToString("N"));

    // The power progress wakes before the player progress that holds the data.
    private static readonly (string Path, string Text)[] Files =
    [
        ("index.json", """{ "scenes": ["Level1"] }"""),
        ("data/Progression.json", """
            { "type": "ProgressionData", "fields": {
              "gunProgression": [{ "gunToGet": "IceGun", "levelsCountToGet": 1, "icon": "power.ice" }, { "gunToGet": "FireGun", "levelsCountToGet": 0 }],
              "handsSkinProgression": [{ "handsSkinToGet": "Standard", "levelsCountToGet": 0, "cost": 0 }],
              "moneyBonusProgression": [{ "cost": 0, "resultValue": 3 }]
            } }
            """),
        ("scenes/Level1.json", """
            { "objects": [
              { "name": "Guns", "components": [ { "GunProgress": {} }, { "HandsSkinProgress": {} } ] },
              { "name": "Core", "components": [
                { "Observer": {} }, { "PlayerWallet": {} },
                { "PlayerProgress": { "progressionData": { "asset": "data/Progression" } } }
              ] }
            ] }
            """),
    ];

    public void Dispose()
    {
        // The directory is missing if the test failed before writing its first file, and Delete
        // would then throw.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void ALevelSceneBindsTheDataWhicheverProgressWakesFirst()
    {
        foreach (var (path, text) in Files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var w = new TestWorld();
        var library = new ContentLibrary(root, w.Runtime);
        // The assembly is registered before the load, as the scene names its components and data
        // by type name only.
        library.RegisterAssembly(typeof(PlayerProgress).Assembly);
        w.Runtime.Scenes.Source = library;

        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        w.Step();
        Observer.Instance!.IsGameLaunched = true;
        // The win goes through the hub after the launch flag is set, and the steps that follow
        // give it frames to take effect.
        Observer.Instance.CallOnWinLevel(0f);
        w.Step(3);

        // The 3 is the resultValue of the only money step, so it shows that the file's data was
        // read.
        Assert.Equal(3, GameConstants.MoneyBonus());
        // IceGun asks for one level, which the single win supplies; the same win moves the shown
        // level to 2.
        Assert.True(GunProgress.IsGunUnlockedToUse(GunType.IceGun));
        Assert.Equal(2, PlayerProgress.CurrentUILevel());
        // Same instance, not merely equal values: the progress must hold the very asset the
        // library hands out.
        Assert.Same(library.LoadAsset<ProgressionData>("data/Progression"), PlayerProgress.Instance!.ProgressionData);
        Assert.Empty(w.Errors);
    }
}
