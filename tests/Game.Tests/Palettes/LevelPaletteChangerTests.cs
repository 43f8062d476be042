/*
 * Checks how LevelPaletteChanger picks a palette when a scene starts and which materials it puts
 * on which objects. Build is registered as the "Street" scene, so loading that scene creates a new
 * changer with the same two palettes. What carries over from one load to the next is kept in the
 * preferences, which the tests read and, in one case, set beforehand. The palette in force is
 * recognised by the fog colour and the ground material.
 */
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Palettes;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Level.Support;

namespace Palmstorm.Game.Tests.Palettes;

[Collection(GameStateCollection.Name)]
public class LevelPaletteChangerTests
{
    private static readonly Material WallA = new("WallA", Color.White);
    private static readonly Material WallB = new("WallB", Color.White);
    private static readonly Material CubeA = new("CubeA", Color.White);
    private static readonly Material CubeB = new("CubeB", Color.White);
    private static readonly Material GroundA = new("GroundA", Color.White);
    private static readonly Material GroundB = new("GroundB", Color.White);

    /// <summary>
    /// The two fogs differ in every channel, so the scene's fog colour alone tells which palette
    /// was applied.
    /// </summary>
    private static readonly Color FogA = new(0.1f, 0.2f, 0.3f);
    private static readonly Color FogB = new(0.4f, 0.5f, 0.6f);

    /// <summary>
    /// Both palettes share their wall and cube materials; only fog and ground differ between them.
    /// </summary>
    private static LevelPalette Palette(Color fog, Material ground) => new()
    {
        fogColor = fog,
        ground = ground,
        walls = [WallA, WallB],
        cube = [CubeA, CubeB],
    };

    /// <summary>
    /// The changer is given nothing but its palettes and has to find its targets in the scene. Six
    /// houses and the crate make seven walls, the crate is also the one cube, and there is one
    /// ground.
    /// </summary>
    private static void Build(Scene scene)
    {
        scene.CreateObject("Changer").AddComponent<LevelPaletteChanger>().palettes = [Palette(FogA, GroundA), Palette(FogB, GroundB)];
        var decor = scene.CreateObject("Decor");
        for (var i = 0; i < 6; i++)
            scene.CreateObject("House" + i, decor.Transform).AddComponent<MeshRenderer>();
        // One root that is both walls and cubes.
        var both = scene.CreateObject("DecorCubes");
        scene.CreateObject("Crate", both.Transform).AddComponent<MeshRenderer>();
        scene.CreateObject("Ground").AddComponent<MeshRenderer>();
    }

    [Fact]
    public void WithAStepOfThreeTheThirdSceneStartSwitchesPaletteAndTheSixthComesBack()
    {
        using var w = new FlowWorld(("Street", Build));
        var fogs = new List<Color>();
        var indexes = new List<int>();

        for (var start = 1; start <= 6; start++)
        {
            w.Runtime.Scenes.LoadScene("Street");
            // The load and the changer's start need frames to run before the fog and the saved
            // index are read.
            w.World.Step(2);
            fogs.Add(w.Runtime.Scenes.ActiveScene!.RenderSettings.FogColor);
            indexes.Add(w.Prefs.GetCurrentPaletteIndex());
        }

        // Starts 1 and 2 keep index 0, the third moves to 1, starts 4 and 5 keep it, and the sixth
        // wraps to 0 because there are only two palettes.
        Assert.Equal([0, 0, 1, 1, 1, 0], indexes);
        // The list counts from zero, so entry 2 is the third start and entry 5 the sixth.
        Assert.Equal(FogB, fogs[2]);
        Assert.Equal(FogA, fogs[5]);
    }

    [Fact]
    public void WallsTakeOneOfTheTwoWallMaterialsCubesThePairAndTheGroundItsMaterial()
    {
        using var w = new FlowWorld(("Street", Build));
        w.Runtime.Scenes.LoadScene("Street");
        w.World.Step(2);
        var changer = w.Runtime.FindObjectOfType<LevelPaletteChanger>()!;

        Assert.Equal(7, changer.walls.Count);
        Assert.Single(changer.cubes);
        Assert.Single(changer.grounds);
        // The crate feeds both lists: the cube pair, applied after the walls, is what it ends up with.
        Assert.All(changer.walls.Where(t => t.GameObject.Name != "Crate"), t => Assert.Contains(t.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial, new[] { WallA, WallB }));
        // Cubes take the whole pair in order, whereas each wall takes a single material out of its
        // two.
        Assert.Equal([CubeA, CubeB], changer.cubes[0].GameObject.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal("Ground", changer.grounds[0].GameObject.Name);
        Assert.Same(GroundA, changer.grounds[0].GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ASavedIndexOutsideTheListStartsTheCycleAgain()
    {
        using var w = new FlowWorld(("Street", Build));
        // Far outside a list of two. Wrapping by remainder would give 7 % 2 = 1, so ending on 0
        // with FogA shows that the cycle restarts instead.
        w.Prefs.SetCurrentPaletteIndex(7);
        w.Runtime.Scenes.LoadScene("Street");
        w.World.Step(2);

        Assert.Equal(0, w.Prefs.GetCurrentPaletteIndex());
        Assert.Equal(FogA, w.Runtime.Scenes.ActiveScene!.RenderSettings.FogColor);
    }
}
