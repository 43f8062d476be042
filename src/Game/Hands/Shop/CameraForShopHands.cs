using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Hands.Shop;

/// <summary>
/// Marks the shop's preview camera, the one that shows the hands. It draws them into a texture of its own, which
/// the shop puts on an image.
/// </summary>
public sealed class CameraForShopHands : Component
{
    public int textureWidth = 512;
    public int textureHeight = 512;

    [ContentIgnore] private RenderTexture? texture;

    /// <summary>The texture the camera draws the hands into; made on first use.</summary>
    public RenderTexture? Texture
    {
        get
        {
            if (texture == null && GetComponent<Camera>() is { } camera)
            {
                texture = camera.TargetTexture ?? new RenderTexture(Math.Max(16, textureWidth), Math.Max(16, textureHeight));
                camera.TargetTexture = texture;
            }
            return texture;
        }
    }

    protected override void Awake()
    {
        if (GetComponent<Camera>() == null)
            Log.Warning($"CameraForShopHands on '{Name}' has no camera; the shop shows no hands");
        _ = Texture;
    }
}
