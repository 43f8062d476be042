using Raylib_cs;

namespace Palmstorm.Engine.Desktop.UI;

/// <summary>
/// A font's glyphs rasterised into one atlas image with every mipmap level, all on the CPU: nothing here needs the
/// window, so it is built on another thread while the window opens, and <see cref="Upload"/> then only hands the
/// image to the GPU. The packing and glyph crops are Raylib's own font loader's, with the mipmaps averaged 2×2
/// here instead of by the GL driver, which under the software renderer took longer than all the rest of the font.
/// The atlas keeps only what drawing reads: one coverage byte a texel (the glyphs are white) and no per-glyph
/// bitmaps.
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
        // Text is drawn from the atlas alone; the glyphs' own bitmaps would only sit in memory.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var coverage = Coverage(atlas);
        Raylib.UnloadImage(atlas);
        var mipmapped = WithMipmaps(coverage);
        Raylib.UnloadImage(coverage);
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
            Texture = CoverageTexture.Load(image),
        };
        Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        image = default;
        return font;
    }

    /// <summary>The atlas image (one coverage byte a texel, every mipmap level) until it is uploaded.</summary>
    internal Image Image => image;

    /// <summary>The glyphs until the atlas is uploaded.</summary>
    internal GlyphInfo* Glyphs => glyphs;

    /// <summary>Each glyph's place in the atlas until it is uploaded.</summary>
    internal Rectangle* Recs => recs;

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

    // The packer's atlas is white with the glyphs in its alpha; the alpha alone is kept. Its size stays the
    // packer's power of two: cut to the rows in use, the glyphs' texture coordinates fell between texels.
    private static Image Coverage(Image atlas)
    {
        var count = atlas.Width * atlas.Height;
        var data = (byte*)Raylib.MemAlloc((uint)count);
        var source = (byte*)atlas.Data;
        for (var i = 0; i < count; i++)
            data[i] = source[i * 2 + 1];
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    // Every level down to 1×1, each texel the rounded mean of the 2×2 texels above it, as glGenerateMipmap does.
    private static Image WithMipmaps(Image coverage)
    {
        int w = coverage.Width, h = coverage.Height, levels = 1, total = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh;
            if (lw == 1 && lh == 1)
                break;
            levels++;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = w * h;
        new ReadOnlySpan<byte>(coverage.Data, top).CopyTo(new Span<byte>(data, top));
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
                    var sum = src[y0 + x0] + src[y0 + x1] + src[y1 + x0] + src[y1 + x1];
                    dst[y * dw + x] = (byte)((sum + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
    }
}
