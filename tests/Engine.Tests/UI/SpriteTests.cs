/*
 * Checks the sprites that UiSprites hands out by name, reading their pixels as four bytes each,
 * with alpha last. Icons must be large enough, carry dark pixels and differ from one another;
 * lookups must be cached and accept aliases.
 */
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class SpriteTests
{
    [Fact]
    public void EveryIconIsDrawnOutlinedAndDiffersFromTheOthers()
    {
        var sprites = new UiSprites();
        var icons = new List<string>(SpriteFactory.PowerIcons);
        icons.AddRange(SpriteFactory.SkinIcons);
        icons.AddRange(["coin", "chest", "lock"]);
        var images = new List<byte[]>();
        foreach (var name in icons)
        {
            var px = sprites.Get(name).Texture.Pixels;
            var opaque = 0;
            var dark = 0;
            for (var i = 0; i < px.Length; i += 4)
            {
                if (px[i + 3] > 200)
                {
                    opaque++;
                    // A red, green and blue sum under 330 means an average below 110, which counts
                    // as dark.
                    if (px[i] + px[i + 1] + px[i + 2] < 330)
                        dark++;
                }
            }
            // Length / 4 is the pixel count, so a fifth of the image must be opaque: more than 819
            // pixels at 64×64.
            Assert.True(opaque > px.Length / 4 / 5, $"{name} covers too little");
            Assert.True(dark > 100, $"{name} has no outline");
            images.Add(px);
        }
        for (var i = 0; i < images.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never an icon with itself.
            for (var j = i + 1; j < images.Count; j++)
                Assert.True(Difference(images[i], images[j]) > 0.04, $"{icons[i]} looks like {icons[j]}");
        }
    }

    [Fact]
    public void SpritesAreCachedByNameAndTypeNamesAreAliases()
    {
        var sprites = new UiSprites();
        Assert.Same(sprites.Get("power.fire"), sprites.Get("power.fire"));
        // An alias only has to yield equal pixels; the same instance is required just for a
        // repeated name.
        Assert.Equal(sprites.Get("FireGun").Texture.Pixels, sprites.Get("power.fire").Texture.Pixels);
        Assert.True(sprites.TryGet("Tanos", out _));
        Assert.False(sprites.TryGet("no-such-sprite", out _));
        foreach (var name in SpriteFactory.Names)
            Assert.True(sprites.TryGet(name, out _), name);
        var rounded = sprites.Get("rounded");
        Assert.True(rounded.Border.X > 0f);
        // Corners are transparent, the middle is solid white.
        var px = rounded.Texture.Pixels;
        Assert.Equal(0, px[3]);
        // Row 32, column 32 of a 64-pixel-wide image, at byte 8320.
        var mid = (32 * 64 + 32) * 4;
        Assert.Equal((255, 255, 255, 255), (px[mid], px[mid + 1], px[mid + 2], px[mid + 3]));
    }

    /// <summary>
    /// Mean byte difference from 0 for equal images to 1 for opposite ones, so the 0.04 limit is
    /// about 10 levels a byte. Both arrays must have the same length.
    /// </summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i++)
            sum += Math.Abs(a[i] - b[i]);
        return sum / (255.0 * a.Length);
    }
}
