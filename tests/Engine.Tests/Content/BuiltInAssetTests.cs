/*
 * Loads scenes from throw-away content folders to check how a name in a component field becomes an
 * engine object. One test follows names of meshes, a sprite and a material file through to the
 * loaded components; the other shows that an unknown mesh name makes the load fail with a message.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.Content;

public sealed class BuiltInAssetTests
{
    [Fact]
    public void ContentNamesPrimitiveMeshesSpritesAndSharedMaterialFiles()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Main"),
            ("data/materials/Red.json", """{ "type": "MaterialAsset", "fields": { "Color": "#E03030", "ShadowColor": "#801020" } }"""),
            ("scenes/Main.json", """
                { "objects": [
                  { "name": "A", "components": [ { "MeshRenderer": { "Mesh": "Sphere", "SharedMaterial": "data/materials/Red" } } ] },
                  { "name": "B", "components": [ { "MeshRenderer": { "Mesh": "Cube", "SharedMaterial": "data/materials/Red" } } ] },
                  { "name": "Canvas", "rect": {}, "children": [ { "name": "Icon", "rect": {}, "components": [ { "Image": { "Sprite": "coin" } } ] } ] }
                ] }
                """));

        // The logged messages serve as the assertion's text, so a failed load shows its cause.
        Assert.True(folder.World.Runtime.Scenes.LoadSceneNow("Main"), string.Join("\n", folder.World.Messages));
        var scene = folder.World.Runtime.Scenes.ActiveScene!;
        var a = scene.Roots[0].GetComponent<MeshRenderer>()!;
        var b = scene.Roots[1].GetComponent<MeshRenderer>()!;

        Assert.Same(MeshFactory.UnitSphere, a.Mesh);
        // One object and not two equal ones: both renderers name the same file, so a change to the
        // shared material reaches both.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.True(Color.TryParseHex("#801020", out var shadow));
        Assert.True(Color.TryParseHex("#E03030", out var main));
        // The file's ShadowColor and Color fields are read back under the material's own names,
        // where Color is found as the highlight colour.
        Assert.Equal(shadow, a.SharedMaterial!.GetColor(Material.ShadowColorName));
        Assert.Equal(main, a.SharedMaterial.GetColor(Material.HighlightColorName));
        Assert.NotNull(scene.Roots[2].Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void AnUnknownMeshNameIsAContentError()
    {
        using var folder = new ContentFolder(
            ContentFolder.Index("Main"),
            ("scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "MeshRenderer": { "Mesh": "Dodecahedron" } } ] } ] }"""));

        Assert.False(folder.World.Runtime.Scenes.LoadSceneNow("Main"));
        // The message has to carry both the bad name and the file it stands in, so that a typing
        // error can be traced.
        Assert.Contains(folder.World.Messages, m => m.Message.Contains("Dodecahedron") && m.Message.Contains("scenes/Main.json"));
    }
}
