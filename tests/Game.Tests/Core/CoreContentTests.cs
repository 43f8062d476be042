/*
 * Writes a small content tree to a temporary folder and loads its level through ContentLibrary, to
 * check that JSON binds to live components and that pools survive a reload. The library becomes
 * the scene source of a TestWorld, so loading "Level1" by name reads these files. The scene is
 * then loaded again, and the objects spawned before and after are compared. xUnit calls Dispose
 * after the test, which removes the folder.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public sealed class CoreContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "palmstorm-core-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The entries form a chain of references without the .json ending: the scene names data/Shots,
    /// which names data/FireShotPool, which names prefabs/FireShot. The weight of 2 and the 0.5
    /// second delay are relied on by the assertions below.
    /// </summary>
    private static readonly (string Path, string Text)[] Files =
    [
        ("index.json", """{ "scenes": ["Level1"] }"""),
        ("prefabs/FireShot.json", """{ "name": "FireShot" }"""),
        ("data/FireShotPool.json", """{ "type": "Pool", "fields": { "template": { "prefab": "prefabs/FireShot" }, "autoReturn": true, "autoReturnDelay": 0.5 } }"""),
        ("data/Shots.json", """{ "type": "PoolGroup", "fields": { "groupTag": "shots", "poolsInGroup": [{ "weight": 2, "pool": { "asset": "data/FireShotPool" } }] } }"""),
        ("scenes/Level1.json", """
            { "objects": [
              { "name": "Core", "components": [
                { "Observer": {} }, { "UpdateManager": {} }, { "InputManager": { "invertVertical": true } },
                { "ObjectPooler": { "pools": [{ "asset": "data/FireShotPool" }], "poolGroups": [{ "asset": "data/Shots" }] } }
              ] }
            ] }
            """),
    ];

    public void Dispose()
    {
        // The folder exists only once the test has written a file, and deleting a missing one
        // would throw.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void ALevelSceneBindsTheCoreComponentsAndItsPoolsWorkAgainAfterAReload()
    {
        foreach (var (path, text) in Files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var w = new TestWorld();
        var library = new ContentLibrary(root, w.Runtime);
        library.RegisterAssembly(typeof(ObjectPooler).Assembly);
        w.Runtime.Scenes.Source = library;

        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        var first = ObjectPooler.Instance!.SpawnObject(GameConstants.PoolFireShot)!;
        Assert.True(w.Runtime.FindObjectOfType<InputManager>()!.invertVertical);
        Assert.Equal(2, ObjectPooler.Instance.poolGroupsDictionary["shots"].totalWeight);

        // The pool asset is shared by both loads; its holder and queue must be the new scene's.
        Assert.True(w.Runtime.Scenes.LoadSceneNow("Level1"));
        var second = ObjectPooler.Instance!.SpawnWeightedRandomObject("shots")!;
        // Just past the pool's 0.5 second delay, so the second shot is back in its holder:
        // inactive, but still alive.
        w.StepSeconds(0.55f);

        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal("FireShot", second.Name);
        Assert.Equal("FireShotPool", second.Transform.Parent!.GameObject.Name);
        Assert.True(second.Transform.Parent.GameObject.IsAlive);
        Assert.Same(w.Runtime.Scenes.ActiveScene, second.Scene);
        Assert.False(second.ActiveSelf);
        Assert.Empty(w.Errors);
        w.AssertNoExceptions();
    }
}
