/*
 * Uploads engine textures on first use and caches them by texture object with the version last
 * sent. A changed version overwrites the pixels in the existing device texture, so its id stays
 * the same until Clear.
 */
using Palmstorm.Engine.Rendering;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>Device copies of in-memory textures, shared by the 3D and UI passes; re-uploaded when a texture changes.</summary>
public static class GpuTextures
{
    private static readonly Dictionary<Texture, (Texture2D Gpu, int Version)> Cache = new(ReferenceEqualityComparer.Instance);

    public static unsafe Texture2D Get(Texture texture)
    {
        if (Cache.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Gpu;
            // UpdateTexture reads as many bytes as the device texture's size and format call for,
            // so the pixels must still match the first upload's dimensions.
            fixed (byte* p = texture.Pixels)
                Raylib.UpdateTexture(entry.Gpu, p);
            Cache[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned managed pixels for the upload, so it must not be
            // passed to UnloadImage.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Cache[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees every device texture (window closing).</summary>
    public static void Clear()
    {
        foreach (var (gpu, _) in Cache.Values)
            Raylib.UnloadTexture(gpu);
        Cache.Clear();
    }
}
