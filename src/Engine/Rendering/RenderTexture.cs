namespace Palmstorm.Engine.Rendering;

/// <summary>An off-screen target a camera draws into and a UI image shows (the shop preview).</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The device's colour texture id once the window host has created it; 0 before.</summary>
    public uint DeviceTextureId { get; internal set; }
}
