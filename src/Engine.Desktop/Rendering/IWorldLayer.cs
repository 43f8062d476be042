namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>Drawing that happens inside a camera's 3D pass after the opaque meshes (particles, trails, bolts).
/// The 3D pass has set Raylib's 3D mode and depth test for the view; layers must leave that state as found.
/// Raylib's model-view matrix already takes engine (left-handed) world coordinates, so rlgl vertices and DrawMesh
/// transforms are given in engine space as they are; back-face culling is off while layers draw.</summary>
public interface IWorldLayer
{
    void Initialize();

    void Draw(in WorldView view);

    void Shutdown();
}
