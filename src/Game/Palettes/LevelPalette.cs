using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Palettes;

/// <summary>One look for a level: fog, the sky gradient, ambient light and the materials of its walls, cubes and ground.</summary>
public sealed class LevelPalette : DataAsset
{
    public Color fogColor = Color.White;

    // The sky is a gradient here rather than a sky material: its top, horizon and bottom colours.
    public Color skyTopColor = Color.White;
    public Color skyHorizonColor = Color.White;
    public Color skyBottomColor = Color.White;

    public Color ambientSkyColor = Color.White;
    public Color ambientEquatorColor = Color.White;
    public Color ambientGroundColor = Color.White;

    public Material? ground;

    /// <summary>The first two are the material pair of every cube.</summary>
    public Material?[] cube = [];

    /// <summary>Each wall piece takes one of the first two at random.</summary>
    public Material?[] walls = [];
}
