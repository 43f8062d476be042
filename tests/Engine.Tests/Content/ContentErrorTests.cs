/*
 * Feeds broken content to a ContentLibrary and checks that it is refused with its file, its place
 * in the JSON and the reason. A scene load through the runtime returns false, logs the error and
 * keeps the current scene; a direct request for a prefab or data asset throws ContentException;
 * Check and CheckAll return the problems as a list. Each test writes its files through
 * ContentFolder and then compares the messages. The test types Walker and WalkerTable supply the
 * fields that the broken values are aimed at.
 */
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Diagnostics;

namespace Palmstorm.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// A valid scene whose one Walker shows whether a later failed load disturbed it.
    /// </summary>
    private const string GoodScene = """{ "objects": [{ "name": "Keep", "components": [{ "Walker": {} }] }] }""";

    /// <summary>
    /// Each row holds a scene, the path its error must give and part of the reason. Indices count
    /// from zero, so the second control point of a child's Walker ends in controlPoints[1]. For a
    /// missing prefab or asset the path points at the reference in the scene, and the reason names
    /// the absent file. The last row does not parse, so its error gives a line in place of a JSON
    /// path.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Nope": {} }] }] }""",
        "$.objects[0].components[0]", "unknown component 'Nope'")]
    [InlineData("""{ "objects": [{ "name": "X" }, { "name": "Y", "components": [{ "Walker": { "speedy": 1 } }] }] }""",
        "$.objects[1].components[0].Walker.speedy", "Walker has no field 'speedy'")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "movementSpeed": "fast" } }] }] }""",
        "$.objects[0].components[0].Walker.movementSpeed", "expected a number, found the string \"fast\"")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "mood": "Sleepy" } }] }] }""",
        "$.objects[0].components[0].Walker.mood", "'Sleepy' is not a Mood")]
    [InlineData("""{ "objects": [{ "name": "X", "children": [{ "name": "C", "components": [{ "Walker": { "controlPoints": ["X", "X/Gone"] } }] }] }] }""",
        "$.objects[0].children[0].components[0].Walker.controlPoints[1]", "no object at 'X/Gone'")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "partner": { "ref": "X", "component": "Camera" } } }] }] }""",
        "$.objects[0].components[0].Walker.partner.component", "Camera is not a Walker")]
    [InlineData("""{ "objects": [{ "name": "X" }, { "prefab": "prefabs/Missing" }] }""",
        "$.objects[1].prefab", "prefabs/Missing.json: no such content file")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "table": { "asset": "data/Nothing" } } }] }] }""",
        "$.objects[0].components[0].Walker.table", "data/Nothing.json: no such content file")]
    [InlineData("""{ "objects": [{ "name": "X", "layer": "Lava" }] }""", "$.objects[0].layer", "no layer is named 'Lava'")]
    [InlineData("""{ "objects": [{ "name": "X", "transform": { "position": [1, 2] } }] }""",
        "$.objects[0].transform.position", "expected an array of 3 numbers")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "mesh": "Teapot" } }] }] }""",
        "$.objects[0].components[0].Walker.mesh", "no Mesh named 'Teapot' is registered")]
    [InlineData("""{ "objects": [{ "name": "X", "components": [{ "Walker": { "Level": -1 } }] }] }""",
        "$.objects[0].components[0].Walker.Level", "setting Level failed: levels start at 0")]
    [InlineData("""{ "objects": [{ "name": "X", }""", "line 1", "not valid JSON")]
    public void BrokenSceneIsRefusedWithFileAndPathAndThePreviousSceneStays(string badScene, string path, string what)
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Good", "Bad"),
            ("scenes/Good.json", GoodScene),
            ("scenes/Bad.json", badScene));
        var runtime = folder.World.Runtime;
        Assert.True(runtime.Scenes.LoadSceneNow("Good"));
        var good = runtime.Scenes.ActiveScene!;
        var keep = good.GetRoot(0).GetComponent<Walker>()!;
        // Drops whatever the good load logged, so the messages checked below come from the bad
        // one.
        folder.World.Messages.Clear();

        Assert.False(runtime.Scenes.LoadSceneNow("Bad"));

        // Exactly one error: a fault must not be reported again by the callers it passes through.
        var error = Assert.Single(folder.World.Messages, m => m.Type == LogType.Error).Message;
        // The colon after the path pins its end, so an error at a deeper place, such as a field
        // below the expected one, does not match.
        Assert.Contains($"scenes/Bad.json: {path}: ", error);
        Assert.Contains(what, error);
        Assert.Same(good, runtime.Scenes.ActiveScene);
        // The refused scene must not remain among the loaded ones either, even as an inactive
        // leftover.
        Assert.Same(good, Assert.Single(runtime.Scenes.LoadedScenes));
        // The old scene must still be working and not merely listed: its component is neither
        // disabled nor destroyed.
        Assert.True(keep.IsActiveAndEnabled);
        Assert.Equal(1, good.RootCount);
    }

    [Fact]
    public void BrokenPrefabAndDataFilesAreRefusedAndNotCached()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Good"),
            ("scenes/Good.json", GoodScene),
            ("prefabs/Bad.json", """{ "name": "Bad", "children": [{ "name": "C", "components": [{ "Walker": { "partner": "Bad/Nope" } }] }] }"""),
            ("data/Bad.json", """{ "type": "WalkerTable", "fields": { "speeds": [1, "two"] } }"""));

        // The path starts with the prefab's own root name, so 'Bad/Nope' looks for a child Nope
        // under the root Bad, which has only C.
        var prefab = Assert.Throws<ContentException>(() => folder.Library.GetPrefab("prefabs/Bad"));
        Assert.Contains("prefabs/Bad.json: $.children[0].components[0].Walker.partner: no object at 'Bad/Nope'", prefab.Message);
        // Nothing of the half-built prefab may stay behind in the scene that holds the templates.
        Assert.Equal(0, folder.World.Runtime.Scenes.TemplateScene.RootCount);
        // A second request fails as well, so the first left no cached result. This form returns
        // false, and the reason is found in the log.
        Assert.False(folder.Library.TryGetPrefab("prefabs/Bad", out _));
        Assert.Contains(folder.World.Messages, m => m.Type == LogType.Error && m.Message.Contains("no object at 'Bad/Nope'"));
        var data = Assert.Throws<ContentException>(() => folder.Library.LoadAsset<WalkerTable>("data/Bad"));
        Assert.Contains("data/Bad.json: $.fields.speeds[1]: expected a number", data.Message);
        // Asked again to show that the failure was not cached as a partly filled table.
        Assert.Throws<ContentException>(() => folder.Library.LoadAsset<WalkerTable>("data/Bad"));
    }

    [Fact]
    public void CheckAllReportsEveryProblemOfEveryFile()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Good", "Absent"),
            ("scenes/Good.json", GoodScene),
            ("scenes/Extra.json", """{ "objects": [{ "name": "X", "components": [{ "Walker": { "a": 1, "b": 2 } }, { "Nope": {} }] }] }"""),
            ("prefabs/Thing.json", """{ "name": "Thing", "colour": "red" }"""),
            ("data/Table.json", """{ "type": "NoSuchTable" }"""));

        var problems = folder.Library.CheckAll();

        // The whole list is compared, so order counts: index, scenes, prefabs, data. Within
        // Extra.json the unknown component at index 1 comes before the bad fields at index 0, so
        // component names are reported ahead of field values. Extra.json is checked although the
        // index does not list it.
        Assert.Equal(
            [
                "index.json: $.scenes: scene 'Absent' has no file scenes/Absent.json",
                "scenes/Extra.json: $.objects[0].components[1]: unknown component 'Nope'",
                "scenes/Extra.json: $.objects[0].components[0].Walker.a: Walker has no field 'a'",
                "scenes/Extra.json: $.objects[0].components[0].Walker.b: Walker has no field 'b'",
                "prefabs/Thing.json: $.colour: unknown key 'colour' in an object",
                "data/Table.json: $.type: unknown data asset type 'NoSuchTable'",
            ],
            problems);
        // Checking runs nothing and leaves no scene behind.
        Assert.Equal("Test", folder.World.Runtime.Scenes.ActiveScene!.Name);
        // The scene's name alone would not reveal objects that the check had left in it.
        Assert.Equal(0, folder.World.Runtime.Scenes.ActiveScene!.RootCount);
    }

    [Fact]
    public void ATextResourceThatIsNotTextIsRefusedByItsFileAndNotKept()
    {
        using var folder = new ContentFolder(ContentFolder.Index("Good"), ("scenes/Good.json", GoodScene), ("text/Words.txt", "坏"));
        // Written as raw bytes because ContentFolder writes strings, which would come out as valid
        // UTF-8. The byte 0xFF cannot occur in UTF-8.
        File.WriteAllBytes(Path.Combine(folder.Root, "text", "Words.txt"), [0x00, 0xFF, 0xFE, 0xC3, 0x28]);

        // A missing text gives null too, so only the logged error tells the two cases apart.
        Assert.Null(folder.Library.LoadText("Words"));

        var error = Assert.Single(folder.World.Messages, m => m.Type == LogType.Error).Message;
        Assert.Contains("text/Words.txt is not UTF-8 text", error);
        Assert.NotEmpty(folder.Library.Check("text/Words.txt"));
    }

    [Fact]
    public void AFieldNamingABrokenMaterialFileSaysWhatIsWrongWithTheFileAndNothingElseIsSaid()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Bad"),
            ("scenes/Bad.json", """
                { "objects": [
                  { "name": "A", "components": [{ "MeshRenderer": { "SharedMaterial": "data/Red" } }] },
                  { "name": "B", "components": [{ "MeshRenderer": { "SharedMaterial": "data/Gone" } }] }] }
                """),
            ("data/Red.json", """{ "type": "MaterialAsset", "fields": { "Rim": "x" } }"""));

        // Red.json exists but holds a bad value, while Gone.json does not exist; both are reached
        // only through the scene's fields.
        var problems = folder.Library.Check("scenes/Bad.json");

        // The first message chains two places: the scene field that names the material, then the
        // path inside the material file. The missing file has no inner path, so its name is
        // followed directly by the reason.
        Assert.Equal(
            ["scenes/Bad.json: $.objects[0].components[0].MeshRenderer.SharedMaterial: data/Red.json: $.fields.Rim: expected a number, found the string \"x\"",
             "scenes/Bad.json: $.objects[1].components[0].MeshRenderer.SharedMaterial: data/Gone.json: no such content file"],
            problems);
        // Check hands its problems back to the caller, so no warning or error may be logged
        // besides.
        Assert.DoesNotContain(folder.World.Messages, m => m.Type != LogType.Log);
    }
}
