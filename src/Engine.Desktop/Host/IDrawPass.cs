using Palmstorm.Engine.Host;

namespace Palmstorm.Engine.Desktop.Host;

/// <summary>One layer of a frame's drawing (the 3D scene, the UI, overlays), run in the order added.</summary>
public interface IDrawPass
{
    /// <summary>Called once after the window exists (load shaders, fonts, meshes).</summary>
    void Initialize(GameRuntime runtime);

    /// <summary>Draws inside the frame; the back buffer is already cleared.</summary>
    void Draw(GameRuntime runtime);

    /// <summary>Called once before the window closes.</summary>
    void Shutdown();
}
