namespace Palmstorm.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient.</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Keeps the colour drawn so far and clears only depth (overlay cameras).</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
