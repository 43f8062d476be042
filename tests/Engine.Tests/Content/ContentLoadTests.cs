/*
 * Loads well-formed content files and checks that their values arrive in the objects built from
 * them. The constants hold a prefab, a scene and a data table that refer to one another;
 * ContentFolder writes them to disk, the runtime loads the scene by name, and the tests walk from
 * its roots to the Walker components. Further tests cover what Awake can see, the loading and
 * collecting of texts, and files that begin with a byte order mark.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Engine.Tests.Content;

public class ContentLoadTests
{
    /// <summary>
    /// The root's target is written with the prefab's own name, yet must lead to the child of each
    /// instance, whatever that instance is called. Body has two Walkers so that overrides have to
    /// tell them apart.
    /// </summary>
    private const string EnemyPrefab = """
        {
          "name": "Enemy",
          "components": [{ "Walker": { "movementSpeed": 4, "target": "Enemy/Body" } }],
          "children": [{ "name": "Body", "components": [{ "Walker": { "movementSpeed": 1 } }, { "Walker": { "movementSpeed": 2 } }] }]
        }
        """;

    /// <summary>
    /// World refers to Late, which comes further down, and Late refers to Enemy1/Body, which exists
    /// only once the prefab has been instantiated. In the overrides "Walker" means the first such
    /// component and "Walker[1]" the second. Layers appear both by name and by number, and object
    /// references both as a plain path and as a ref object.
    /// </summary>
    private const string LevelScene = """
        {
          "objects": [
            {
              "name": "World", "tag": "Respawn", "layer": "Ground",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [{ "Walker": {
                "movementSpeed": 2.5, "mood": "Angry", "tint": "#FF000080",
                "controlPoints": ["World/A", { "ref": "World/A/B" }],
                "partner": { "ref": "Late", "component": "Walker" },
                "hidden": 7, "Power": 3, "table": { "asset": "data/Table" },
                "stages": [{ "title": "one", "point": "World/A" }],
                "spawn": { "prefab": "prefabs/Enemy" }, "mesh": "Cube"
              } }],
              "children": [{ "name": "A", "active": false, "children": [{ "name": "B" }] }]
            },
            {
              "prefab": "prefabs/Enemy", "name": "Enemy1", "transform": { "position": [5, 0, 0] },
              "overrides": { "Body": { "tag": "Player", "components": { "Walker": { "movementSpeed": 9 }, "Walker[1]": { "movementSpeed": 8 } } } }
            },
            { "name": "Late", "components": [{ "Walker": { "target": "Enemy1/Body", "tint": [0, 1, 0, 1] } }] },
            { "name": "Panel", "layer": 5, "rect": { "position": [10, 20, 0] } }
          ]
        }
        """;

    private const string Table = """{ "type": "WalkerTable", "fields": { "speeds": [1, 2, 3], "title": "速度" } }""";

    [Fact]
    public void SceneFileRoundTripsEveryKindOfValue()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Level"),
            ("scenes/Level.json", LevelScene),
            ("prefabs/Enemy.json", EnemyPrefab),
            ("data/Table.json", Table));
        var cube = new Mesh("Cube");
        // Registered before the load because the scene's mesh field names it. Using the test's own
        // mesh lets the check below prove that the registered object is the one assigned.
        folder.Library.Assets.Register("Cube", cube);
        var runtime = folder.World.Runtime;

        Assert.True(runtime.Scenes.LoadSceneNow("Level"));
        var scene = runtime.Scenes.ActiveScene!;
        Assert.Equal(["World", "Enemy1", "Late", "Panel"], [scene.GetRoot(0).Name, scene.GetRoot(1).Name, scene.GetRoot(2).Name, scene.GetRoot(3).Name]);
        // An object with "rect" gets a RectTransform; one with "transform", like World, must not.
        var panel = Assert.IsType<Palmstorm.Engine.UI.RectTransform>(scene.GetRoot(3).Transform);
        Assert.Equal(new Vector3(10, 20, 0), panel.LocalPosition);
        Assert.IsNotType<Palmstorm.Engine.UI.RectTransform>(scene.GetRoot(0).Transform);

        var world = scene.GetRoot(0);
        // The file says "Ground", which the index's layer table maps to 8.
        Assert.Equal(("Respawn", 8), (world.Tag, world.Layer));
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.LocalPosition);
        Assert.Equal(90f, world.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), world.Transform.LocalScale);
        var a = world.Transform.Find("A")!;
        Assert.False(a.GameObject.ActiveSelf);
        // B has no active flag of its own; it is inactive in the hierarchy because its parent A
        // is.
        Assert.False(a.Find("B")!.GameObject.ActiveInHierarchy);

        var w = world.GetComponent<Walker>()!;
        Assert.Equal(2.5f, w.movementSpeed);
        Assert.Equal(Mood.Angry, w.mood);
        // The last hex pair is alpha: 80 is 128, so the expected value is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), w.tint);
        Assert.Equal([a, a.Find("B")!], w.controlPoints);
        var late = scene.GetRoot(2).GetComponent<Walker>()!;
        Assert.Same(late, w.partner);
        Assert.Equal((7, 3), (w.Hidden, w.Power));
        Assert.Equal([1, 2, 3], w.table!.speeds);
        Assert.Equal("data/Table", w.table.Name);
        // A later request returns the same instance, so users of a data asset share it and a
        // change made through one is seen by the others.
        Assert.Same(w.table, folder.Library.LoadAsset<WalkerTable>("data/Table"));
        Assert.Equal("one", w.stages[0].title);
        Assert.Same(a, w.stages[0].point);
        // The field holds the prefab template itself and not an instance of it.
        Assert.Same(folder.Library.GetPrefab("prefabs/Enemy"), w.spawn);
        Assert.Same(cube, w.mesh);
        // Validation runs once for the whole component and not once for each field that is set.
        Assert.Equal(1, w.ValidateCount);
        Assert.Equal(new Color(0, 1, 0, 1), late.tint);

        // The instance: its own reference remapped into the copy, the override on the child only.
        var enemy = scene.GetRoot(1);
        var body = enemy.Transform.Find("Body")!.GameObject;
        Assert.Equal(new Vector3(5, 0, 0), enemy.Transform.LocalPosition);
        Assert.Same(body, enemy.GetComponent<Walker>()!.target);
        Assert.Equal((4f, 9f, "Player"), (enemy.GetComponent<Walker>()!.movementSpeed, body.GetComponent<Walker>()!.movementSpeed, body.Tag));
        // Index 1 is the second Walker, so the transform does not take up an index here.
        Assert.Equal(8f, ((Walker)body.GetComponentAt(1)).movementSpeed);
        // Found through the instance's new name, Enemy1, and not the prefab's name.
        Assert.Same(body, late.target);
        var template = folder.Library.GetPrefab("prefabs/Enemy");
        // The instance's Body has 9 while the template's still has 1, so the override did not
        // write through to the prefab.
        Assert.Equal(1f, template.Transform.Find("Body")!.GameObject.GetComponent<Walker>()!.movementSpeed);
        Assert.False(template.ActiveInHierarchy);
        folder.World.AssertNoExceptions();
    }

    [Fact]
    public void AwakeSeesReferencesToObjectsDefinedLaterInTheFile()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Level"),
            ("scenes/Level.json", """
                {
                  "objects": [
                    { "name": "First", "components": [{ "Walker": { "partner": "Second", "controlPoints": ["Second", "Second/Child"] } }] },
                    { "name": "Second", "components": [{ "Walker": {} }], "children": [{ "name": "Child" }] }
                  ]
                }
                """));

        Assert.True(folder.World.Runtime.Scenes.LoadSceneNow("Level"));

        var first = folder.World.Runtime.Scenes.ActiveScene!.GetRoot(0).GetComponent<Walker>()!;
        // The string shows that Awake found the partner Second and two control points. References
        // must therefore be filled in before any Awake runs, even when the target stands later in
        // the file.
        Assert.Equal("Second/2", first.AwakeSaw);
    }

    [Fact]
    public void TextsAreLoadedByNameAndCollectedWithEveryStringValue()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Level"),
            ("scenes/Level.json", """{ "objects": [{ "name": "开始" }] }"""),
            ("data/Table.json", Table),
            ("text/ForbiddenWords.txt", "坏\n词"));

        Assert.Equal("坏\n词", folder.Library.LoadText("ForbiddenWords"));
        // A text that does not exist gives null and no exception.
        Assert.Null(folder.Library.LoadText("Missing"));
        // No scene has been loaded at this point, so the strings must come from the files. The
        // checks expect one each from a scene, a data asset and a text file.
        var texts = folder.Library.CollectTexts();
        Assert.Contains("开始", texts);
        Assert.Contains("速度", texts);
        Assert.Contains("坏\n词", texts);
    }

    [Fact]
    public void FilesSavedWithAByteOrderMarkLoadAsWithout()
    {
        const string Mark = "\uFEFF";
        using var folder = new ContentFolder(
            ("index.json", Mark + ContentFolder.Index("Level").Item2),
            ("scenes/Level.json", Mark + """{ "objects": [{ "name": "A", "layer": "Ground", "components": [{ "Walker": { "table": { "asset": "data/Table" } } }] }, { "prefab": "prefabs/Thing" }] }"""),
            ("prefabs/Thing.json", Mark + """{ "name": "Thing" }"""),
            ("data/Table.json", Mark + Table),
            ("text/Words.txt", Mark + "坏"));
        // Checks the test's own setup: the mark takes three bytes in UTF-8, all of them 0x80 or
        // above, and the brace after it is below. A count of 3 shows that the mark was written
        // exactly once.
        Assert.Equal(3, File.ReadAllBytes(Path.Combine(folder.Root, "index.json")).TakeWhile(b => b >= 0x80).Count());

        Assert.True(folder.World.Runtime.Scenes.LoadSceneNow("Level"));
        Assert.Empty(folder.Library.CheckAll());
        // Fails if the mark is left at the front of the text, where it would not show when
        // printed.
        Assert.Equal("坏", folder.Library.LoadText("Words"));
        Assert.Equal("Thing", folder.World.Runtime.Scenes.ActiveScene!.GetRoot(1).Name);
    }
}
