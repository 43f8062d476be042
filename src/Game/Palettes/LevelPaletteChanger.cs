using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Palettes;

/// <summary>
/// Recolours the level with the palette of the cycle: every <see cref="changePaletteLevelStep"/> scene starts
/// (restarts count too) the next palette is taken. The pieces are the children of the root objects whose names
/// hold "Decor" (walls), "Cubes" and "Ground".
/// </summary>
public sealed class LevelPaletteChanger : Component
{
    public const string WallsRootObjectNamePart = "Decor";
    public const string CubesRootObjectNamePart = "Cubes";
    public const string GroundsRootObjectNamePart = "Ground";

    public int changePaletteLevelStep = 3;
    public LevelPalette?[] palettes = [];

    [ContentIgnore] public List<Transform> walls = [];
    [ContentIgnore] public List<Transform> cubes = [];
    [ContentIgnore] public List<Transform> grounds = [];

    private readonly List<GameObject> roots = [];
    private readonly List<MeshRenderer> renderers = [];

    /// <summary>The palette index in use after this scene start.</summary>
    [ContentIgnore] public int CurrentPaletteIndex { get; private set; }

    /// <summary>Counts this scene start and moves to the next palette every <see cref="changePaletteLevelStep"/> starts.</summary>
    public void UpdatePaletteProgress()
    {
        var prefs = Runtime.Preferences;
        var progress = prefs.GetNextPaletteProgress() + 1;
        var index = prefs.GetCurrentPaletteIndex();
        // An edited list may have left the saved index outside it: the cycle starts again.
        if (index < 0 || index >= palettes.Length)
            index = 0;
        if (progress >= changePaletteLevelStep)
        {
            index++;
            if (index >= palettes.Length)
                index = 0;
            progress = 0;
        }
        prefs.SetNextPaletteProgress(progress);
        prefs.SetCurrentPaletteIndex(index);
        CurrentPaletteIndex = index;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "update palette indexes. progress == {0}. palette index == {1}", progress, index));
    }

    public void CacheObjects()
    {
        walls.Clear();
        cubes.Clear();
        grounds.Clear();
        roots.Clear();
        GameObject.Scene?.GetRootObjects(roots);
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name.Contains(WallsRootObjectNamePart, StringComparison.Ordinal))
                AddPieces(root.Transform, walls);
            if (root.Name.Contains(CubesRootObjectNamePart, StringComparison.Ordinal))
                AddPieces(root.Transform, cubes);
            if (root.Name.Contains(GroundsRootObjectNamePart, StringComparison.Ordinal))
                AddPieces(root.Transform, grounds);
        }
        roots.Clear();
    }

    public void ChangeLevelPalette()
    {
        if (palettes.Length == 0 || palettes[CurrentPaletteIndex] is not { } palette)
        {
            Log.Warning("LevelPaletteChanger: no palette to apply; the level keeps its own colours");
            return;
        }
        var scene = GameObject.Scene;
        if (scene == null)
            return;
        var settings = scene.RenderSettings;
        settings.FogColor = palette.fogColor;
        settings.SkyMaterial = null;
        settings.SkyTopColor = palette.skyTopColor;
        settings.SkyHorizonColor = palette.skyHorizonColor;
        settings.SkyBottomColor = palette.skyBottomColor;
        settings.AmbientSkyColor = palette.ambientSkyColor;
        settings.AmbientEquatorColor = palette.ambientEquatorColor;
        settings.AmbientGroundColor = palette.ambientGroundColor;
        // Seeded by the scene and the palette, not the game's stream: the same level looks the same each time.
        var random = new GameRandom(StableSeed(scene.Name) + CurrentPaletteIndex);
        if (palette.walls.Length >= 2)
        {
            for (var i = 0; i < walls.Count; i++)
                SetMaterial(walls[i], palette.walls[random.Range(0, 2)]);
        }
        if (palette.cube.Length >= 2)
        {
            for (var i = 0; i < cubes.Count; i++)
            {
                var piece = cubes[i];
                // The cube's look sits on the piece itself here, or on its first child when the piece draws nothing.
                var renderer = piece.GameObject.GetComponent<MeshRenderer>() ?? (piece.ChildCount > 0 ? piece.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null);
                if (renderer != null)
                    renderer.SharedMaterials = [palette.cube[0], palette.cube[1]];
            }
        }
        if (palette.ground != null)
        {
            for (var i = 0; i < grounds.Count; i++)
                SetMaterial(grounds[i], palette.ground);
        }
    }

    protected override void Awake()
    {
        UpdatePaletteProgress();
        CacheObjects();
        ChangeLevelPalette();
    }

    // A root made only of itself (a ground plane) is its own piece.
    private static void AddPieces(Transform root, List<Transform> pieces)
    {
        if (root.ChildCount == 0)
        {
            pieces.Add(root);
            return;
        }
        for (var i = 0; i < root.ChildCount; i++)
            pieces.Add(root.GetChild(i));
    }

    private void SetMaterial(Transform piece, Material? material)
    {
        if (material == null)
            return;
        renderers.Clear();
        piece.GameObject.GetComponents(renderers);
        for (var i = 0; i < renderers.Count; i++)
            renderers[i].SharedMaterial = material;
        renderers.Clear();
    }

    private static int StableSeed(string text)
    {
        var hash = 17;
        for (var i = 0; i < text.Length; i++)
            hash = unchecked(hash * 31 + text[i]);
        return hash;
    }
}
