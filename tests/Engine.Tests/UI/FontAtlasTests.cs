/*
 * Follows glyph coverage from the font's bytes to ink on the screen, with the atlas holding one
 * byte a texel. One test compares the atlas with the one Raylib generates, one checks the
 * conversion to gray plus alpha, and one draws a label through UiDrawPass and counts bright
 * pixels. Native work runs inside WindowGate.Run, which hands back plain values, and the
 * assertions on them come afterwards. Images that the tests allocate or load must be unloaded by
 * hand before the delegate returns.
 */
using System.Numerics;
using Palmstorm.Engine.Desktop.UI;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.UI;
using Raylib_cs;
using EngineColor = Palmstorm.Engine.Mathematics.Color;
using Image = Raylib_cs.Image;

namespace Palmstorm.Engine.Tests.UI;

public sealed unsafe class FontAtlasTests
{
    private const string Text = "关卡解锁";

    [WindowFact]
    public void TheAtlasKeepsTheGlyphsCoverageAtOneByteATexelAndNoGlyphBitmaps()
    {
        // The face is chosen by the CJK characters alone; the Latin letters are added only for the
        // atlas.
        var face = FontChoice.Pick(null, [.. Text.Select(c => (int)c)], FontLibrary.SystemFonts(), new Log());
        Assert.True(face != null, "no CJK font was found on this machine (install fonts-wqy-microhei)");
        // Both atlases are built from this one sorted array, since the byte comparison needs the
        // same glyphs in the same places.
        int[] codepoints = [.. "AgQ关卡解锁".Select(c => (int)c).Order()];
        var (freed, format, mipmaps, levels, same, inked) = WindowGate.Run(() =>
        {
            // Raylib's own atlas of the same glyphs: its alpha is what the game's atlas must hold.
            GlyphInfo* glyphs;
            // Pins the managed arrays while native code reads them. The glyph data outlives the
            // pin and is freed separately.
            fixed (byte* data = face.Data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, face.Data.Length, FontLibrary.AtlasSize, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            // Size, padding 4 and packing method 0 decide where glyphs land, so a change to the
            // packing in FontAtlas.Build has to be matched here. The call allocates recs, which
            // this test must free.
            var reference = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontLibrary.AtlasSize, 4, 0);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);

            using var atlas = FontAtlas.Build(face.Data, FontLibrary.AtlasSize, codepoints)!;
            var freed = true;
            for (var i = 0; i < atlas.Count; i++)
                freed &= atlas.Glyphs[i].Image.Data == null;
            var image = atlas.Image;
            var refBytes = (byte*)reference.Data;
            var ours = (byte*)image.Data;
            var same = reference.Width == image.Width && reference.Height == image.Height;
            var inked = 0;
            // Starting from the size check keeps the loop from indexing one image by the other's
            // dimensions, and the first mismatch ends it.
            for (var i = 0; same && i < image.Width * image.Height; i++)
            {
                // The reference has two bytes a pixel, gray then alpha, so the alpha of pixel i is
                // at i * 2 + 1. Only the largest level is compared.
                same &= ours[i] == refBytes[i * 2 + 1];
                if (ours[i] > 0)
                    inked++;
            }
            // Counts a full mipmap chain by halving down to 1×1, with each side held at 1 or more:
            // 4×2, 2×1, 1×1 gives 3.
            var levels = 1;
            for (int w = image.Width, h = image.Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                levels++;
            Raylib.UnloadImage(reference);
            return (freed, image.Format, image.Mipmaps, levels, same, inked);
        });
        Assert.True(freed, "a glyph kept its own bitmap");
        Assert.Equal(PixelFormat.UncompressedGrayscale, format);
        Assert.Equal(levels, mipmaps);
        Assert.True(same, "the coverage is not the alpha of Raylib's atlas");
        // Two blank atlases would also match, so a minimum of ink is required.
        Assert.True(inked > 500, $"only {inked} texels have ink");
    }

    [Fact]
    public void WithoutSwizzlesEachCoverageByteBecomesWhiteInkOfThatAlphaOnEveryLevel()
    {
        // 4×2 with its 2×1 and 1×1 levels: 11 bytes.
        byte[] coverage = [0, 10, 128, 255, 1, 2, 3, 4, 40, 50, 77];
        var expanded = WindowGate.Run(() =>
        {
            // Allocated by Raylib because UnloadImage releases the buffer with Raylib's own
            // allocator.
            var data = (byte*)Raylib.MemAlloc((uint)coverage.Length);
            coverage.CopyTo(new Span<byte>(data, coverage.Length));
            var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 3, Format = PixelFormat.UncompressedGrayscale };
            var ga = CoverageTexture.GrayAlpha(image);
            // Copied to managed memory before the unload: 11 coverage bytes become 22.
            var bytes = new ReadOnlySpan<byte>(ga.Data, coverage.Length * 2).ToArray();
            var result = (ga.Format, ga.Mipmaps, bytes);
            // Both images are unloaded, so GrayAlpha must return a buffer of its own and leave its
            // input alive; a shared one would be freed twice.
            Raylib.UnloadImage(ga);
            Raylib.UnloadImage(image);
            return result;
        });
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, expanded.Format);
        Assert.Equal(3, expanded.Mipmaps);
        // Entry i turns into bytes 2i and 2i + 1. The 128 at index 2 becomes 255 in byte 4 and 128
        // in byte 5, and the same holds across the level boundaries.
        for (var i = 0; i < coverage.Length; i++)
        {
            Assert.Equal(255, expanded.bytes[i * 2]);
            Assert.Equal(coverage[i], expanded.bytes[i * 2 + 1]);
        }
    }

    [WindowFact]
    public void TextFromTheOneByteAtlasInksOnlyItsGlyphs()
    {
        var (lit, box, single, cjk) = WindowGate.Run(540, 960, () =>
        {
            var runtime = new GameRuntime();
            runtime.Input.ScreenWidth = 540;
            runtime.Input.ScreenHeight = 960;
            runtime.Scenes.CreateScene("UI");
            runtime.Loop.RunFrame(1f / 60f);
            var canvas = UiFactory.CreateCanvas(runtime.Scenes.ActiveScene!, "C");
            var rt = UiFactory.CreateRect(canvas.Transform, "Label", new(0.5f, 0.5f), Vector2.Zero, new(800f, 200f));
            UiFactory.AddText(rt, Text, 120f, EngineColor.White);
            var pass = new UiDrawPass();
            pass.Initialize(runtime);
            runtime.Loop.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            pass.Draw(runtime);
            // The frame has to be read before EndDrawing, which swaps the buffers.
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            // The four glyphs' line, 60 px high at this window's scale.
            int x0 = 150, y0 = 440, w = 240, h = 80, lit = 0;
            var px = (byte*)image.Data;
            // The box is centred on (270, 480), like the label, and its 240 pixels hold four
            // glyphs of 60.
            for (var y = y0; y < y0 + h; y++)
            {
                for (var x = x0; x < x0 + w; x++)
                {
                    // Four bytes a pixel, of which red is enough for white text on black.
                    if (px[(y * image.Width + x) * 4] > 128)
                        lit++;
                }
            }
            Raylib.UnloadImage(image);
            var cjk = pass.Fonts.IsCjk;
            pass.Shutdown();
            // The box is 240 × 80 = 19200 pixels, so the accepted range for lit is 1920 to 9600.
            return (lit, w * h, CoverageTexture.SingleChannel, cjk);
        });
        Assert.True(cjk, "no CJK font was found on this machine (install fonts-wqy-microhei)");
        Assert.True(single, "the atlas was not uploaded at one byte a texel");
        // Ink where the strokes are; a texture read as opaque would fill each glyph's whole square.
        Assert.InRange(lit, box / 10, box / 2);
    }
}
