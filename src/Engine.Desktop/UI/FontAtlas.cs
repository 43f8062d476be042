using Raylib_cs;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// A font's glyphs rasterised into one atlas image with every mipmap level, all on the CPU: nothing here needs the
/// window, so it is built on another thread while the window opens, and <see cref="Upload"/> then only hands the
/// image to the GPU. The result is what Raylib's own font loader gives (same packing, same glyph crops), with
/// the mipmaps averaged 2×2 here instead of by the GL driver, which under the software renderer took longer
/// than all the rest of the font.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Raylib's padding around each glyph of a TrueType atlas.</summary>
    private const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int size, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
        Size = size;
        Count = count;
    }

    public int Size { get; }

    public int Count { get; }

    /// <summary>The atlas for these codepoints of a font file, or null when the file gives no glyphs.</summary>
    public static FontAtlas? Build(byte[] fontFile, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fontFile.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var mipmapped = WithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        return new FontAtlas(glyphs, recs, mipmapped, size, codepoints.Length);
    }

    /// <summary>The font, its texture made from the atlas (needs the window's thread); the atlas is used up.</summary>
    public Font Upload()
    {
        if (glyphs == null)
            throw new InvalidOperationException("the atlas was already uploaded or freed");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(image),
        };
        Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        image = default;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null)
            return;
        Raylib.UnloadFontData(glyphs, Count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
    }

    // Every level down to 1×1, each texel the rounded mean of the 2×2 texels above it, as glGenerateMipmap does.
    private static Image WithMipmaps(Image atlas)
    {
        const int bpp = 2;
        int w = atlas.Width, h = atlas.Height, levels = 1, total = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * bpp;
            if (lw == 1 && lh == 1)
                break;
            levels++;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = w * h * bpp;
        new ReadOnlySpan<byte>(atlas.Data, top).CopyTo(new Span<byte>(data, top));
        var src = data;
        var dst = data + top;
        for (int sw = w, sh = h; sw > 1 || sh > 1;)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1) * sw;
                var y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < bpp; c++)
                    {
                        var sum = src[(y0 + x0) * bpp + c] + src[(y0 + x1) * bpp + c] + src[(y1 + x0) * bpp + c] + src[(y1 + x1) * bpp + c];
                        dst[(y * dw + x) * bpp + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            dst += dw * dh * bpp;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
