using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// A texture of white ink whose one channel is its coverage: a single byte a texel, which the GL reads as white
/// with that alpha (its swizzle), half of the gray-and-alpha texture Raylib would make. A GL without swizzles
/// (older than 3.3) gets the gray-and-alpha texture instead, and draws the same.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool looked;

    /// <summary>True once a texture was uploaded at one byte a texel (false before any upload, or on the fallback).</summary>
    public static bool SingleChannel { get; private set; }

    /// <summary>The texture for an image of coverage bytes (<see cref="PixelFormat.UncompressedGrayscale"/>, any mipmaps); needs the window's GL context.</summary>
    public static Texture2D Load(Image coverage)
    {
        var set = TexParameter();
        if (set != null)
        {
            var texture = Raylib.LoadTextureFromImage(coverage);
            // Raylib shows a gray image as opaque gray; as ink it is white, with the byte as alpha.
            Rlgl.EnableTexture(texture.Id);
            set(Texture2D, SwizzleR, One);
            set(Texture2D, SwizzleG, One);
            set(Texture2D, SwizzleB, One);
            set(Texture2D, SwizzleA, Red);
            Rlgl.DisableTexture();
            SingleChannel = true;
            return texture;
        }
        SingleChannel = false;
        var expanded = GrayAlpha(coverage);
        var fallback = Raylib.LoadTextureFromImage(expanded);
        Raylib.UnloadImage(expanded);
        return fallback;
    }

    /// <summary>White texels with the coverage as alpha, every mipmap level of the image.</summary>
    internal static Image GrayAlpha(Image coverage)
    {
        var bytes = Raylib.GetPixelDataSize(coverage.Width, coverage.Height, PixelFormat.UncompressedGrayscale);
        for (int level = 1, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h;
        }
        var data = (byte*)Raylib.MemAlloc((uint)(bytes * 2));
        var source = (byte*)coverage.Data;
        for (var i = 0; i < bytes; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = source[i];
        }
        return new Image { Data = data, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // glTexParameteri from the GL library the window uses, when its context has swizzles.
    private static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        if (looked)
            return texParameteri;
        looked = true;
        if (Rlgl.GetVersion() < GlVersion.OpenGl33)
            return null;
        foreach (var name in GlLibraries())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var address))
            {
                texParameteri = (delegate* unmanaged<int, int, int, void>)address;
                break;
            }
        }
        return texParameteri;
    }

    private static string[] GlLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
