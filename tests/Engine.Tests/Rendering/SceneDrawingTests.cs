/*
 * Checks the drawn picture by sampling pixels of frames that the shared fixture rendered once; the
 * tests only read those frames, so their order does not matter. The window tests take a scene,
 * average small blocks around known points, and compare colours against thresholds loose enough
 * for lighting and filtering. Two groups compare a pair of frames instead: scaled against full
 * size, and instanced against one call per renderer. The two theories need no window, because they
 * call the size and scale rules of SceneDrawPass directly.
 */
using Palmstorm.Engine.Desktop.Rendering;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Rendering;

/// <summary>Pixels of small known scenes drawn in a real window (see <see cref="RenderedScenes"/>).</summary>
public sealed class SceneDrawingTests(RenderedScenesFixture fixture) : IClassFixture<RenderedScenesFixture>
{
    /// <summary>
    /// Used for both axes. Row 0 is the bottom of the picture: the sky test reads its top colour at
    /// Size - 1.
    /// </summary>
    private const int Mid = RenderedScenes.Size / 2;

    // The unit sphere 4 ahead under a 40° view spans about ±0.37 of the half-width; sample well inside it.
    private const int Side = 20;

    /// <summary>
    /// An unweighted sum, so 0.2 means about 0.07 in each channel.
    /// </summary>
    private static float Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// Takes the mean of the 5 by 5 block around the point, 25 samples, so one odd pixel cannot
    /// decide a test. The point must lie at least 2 pixels inside the frame; alpha is not carried
    /// over.
    /// </summary>
    private static Color Average(CapturedFrame f, int x, int y)
    {
        float r = 0, g = 0, b = 0;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = f.GetPixel(x + dx, y + dy);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        }
        return new Color(r / 25f, g / 25f, b / 25f);
    }

    [WindowFact]
    public void SideFacingTheSunIsBrighterAndAppearsOnTheRight()
    {
        var f = fixture.Scenes.LitSphere;

        var right = Average(f, Mid + Side, Mid);
        var left = Average(f, Mid - Side, Mid);

        // A ratio rather than a fixed gap: a shadow side of 0.5 needs a lit side above 0.7.
        Assert.True(Brightness(right) > Brightness(left) * 1.4f, $"lit {right} shadow {left}");
        Assert.True(Brightness(left) > 0.2f, $"the shadow side should still get ambient light: {left}");
        // Close to the corner nothing is drawn, so the background must be exactly black.
        Assert.Equal(Color.Black, f.GetPixel(2, 2));
    }

    [WindowFact]
    public void ToonTonesComeFromTheLitAndShadowColours()
    {
        var f = fixture.Scenes.ToonSphere;

        var lit = Average(f, Mid + Side, Mid);
        var shadow = Average(f, Mid - Side, Mid);

        // The lit tone is nearly pure green and the shadow tone nearly pure blue. The factor of 3
        // fails a side where the two are blended, and the low red limit fails one tinted by
        // another colour.
        Assert.True(lit.G > 0.5f && lit.G > lit.B * 3f && lit.R < 0.1f, $"lit side {lit}");
        Assert.True(shadow.B > 0.3f && shadow.B > shadow.G * 3f && shadow.R < 0.1f, $"shadow side {shadow}");
    }

    [WindowFact]
    public void DistantObjectsTakeTheFogColour()
    {
        var f = fixture.Scenes.Fog;

        var far = Average(f, Mid + 40, Mid);
        var near = Average(f, Mid - 30, Mid);
        var fog = RenderedScenes.FogColor;

        // Red and blue are held against the fog colour but green against zero, so this fits only a
        // fog colour with almost no green.
        Assert.True(MathF.Abs(far.R - fog.R) < 0.05f && far.G < 0.05f && MathF.Abs(far.B - fog.B) < 0.05f, $"far box {far}");
        Assert.True(near.G > 0.4f, $"near box should keep its own colour: {near}");
        // Fog colours what is drawn, not the empty background above the boxes.
        Assert.Equal(Color.Black, f.GetPixel(Mid, RenderedScenes.Size - 4));
    }

    [WindowFact]
    public void SkyFadesFromTheHorizonColourUpToTheTopColour()
    {
        var f = fixture.Scenes.Sky;

        var horizon = f.GetPixel(Mid, Mid);
        var top = f.GetPixel(Mid, RenderedScenes.Size - 1);
        var bottom = f.GetPixel(Mid, 0);

        Assert.True(horizon.R > 0.9f && horizon.G > 0.9f && horizon.B < 0.1f, $"horizon {horizon}");
        // At the horizon red is high and blue low; here blue must lead by 0.3, so a sky of one
        // flat colour cannot pass.
        Assert.True(top.B > top.R + 0.3f, $"top {top}");
        Assert.True(bottom.G > bottom.R + 0.3f && bottom.B < 0.2f, $"bottom {bottom}");
    }

    [WindowFact]
    public void TextureCameraDrawsIntoItsTarget()
    {
        var scenes = fixture.Scenes;

        // OpenGL uses 0 for no texture.
        Assert.NotEqual(0u, scenes.TargetTextureId);
        Assert.NotNull(scenes.Target);
        Assert.Equal(64, scenes.Target.Width);
        var centre = scenes.Target.GetPixel(32, 16);
        Assert.True(centre.R > 0.9f && centre.G < 0.1f, $"target centre {centre}");
        // A black corner shows that the red is an object in the target and not its clear colour.
        Assert.Equal(Color.Black, scenes.Target.GetPixel(1, 1));
    }

    [WindowFact]
    public void ASceneDrawnSmallerFillsTheWindowUprightWithItsColoursInPlace()
    {
        var scenes = fixture.Scenes;
        var (fog, fogFull) = (scenes.FogScaled, scenes.Fog);
        var (sky, skyFull) = (scenes.SkyScaled, scenes.Sky);

        // The far box, the near box and the empty background near the top edge.
        foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(Mid + 40, Mid), (Mid - 30, Mid), (Mid, RenderedScenes.Size - 4)])
        {
            var (small, full) = (Average(fog, x, y), Average(fogFull, x, y));
            Assert.True(Distance(small, full) < 0.1f, $"fog scene at ({x}, {y}): {small} drawn smaller, {full} at full size");
        }
        // Rows 2 and Size - 3 are the outermost whose 5 by 5 block still fits. Top and bottom
        // differ in colour, so a picture turned upside down fails here.
        foreach (var y in (ReadOnlySpan<int>)[2, Mid, RenderedScenes.Size - 3])
        {
            var (small, full) = (Average(sky, Mid, y), Average(skyFull, Mid, y));
            Assert.True(Distance(small, full) < 0.1f, $"sky at row {y}: {small} drawn smaller, {full} at full size");
        }
    }

    /// <summary>
    /// A fraction is not cut off: 541 × 0.75 = 405.75 gives 406. A side never drops to 0 either: 1
    /// × 0.25 gives 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.75f, 405, 720)]
    [InlineData(541, 961, 0.75f, 406, 721)]
    [InlineData(1, 1, 0.25f, 1, 1)]
    [InlineData(160, 160, 1f, 160, 160)]
    public void TheSceneIsDrawnAtItsShareOfTheWindow(int width, int height, float scale, int scaledWidth, int scaledHeight)
    {
        Assert.Equal((scaledWidth, scaledHeight), SceneDrawPass.ScaledSize(width, height, scale));
    }

    /// <summary>
    /// Kept values run from 0.25 to 1. NaN needs its own row because it compares false with both
    /// limits, so a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(-3f, 0.25f)]
    [InlineData(4f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.6f, 0.6f)]
    public void ASceneScaleOutsideItsRangeIsBroughtBack(float asked, float kept)
    {
        var pass = new SceneDrawPass { SceneScale = asked };

        Assert.Equal(kept, pass.SceneScale);
    }

    /// <summary>
    /// The largest difference in one channel: (0.5, 0.5, 0.5) and (0.55, 0.5, 0.58) are 0.08 apart.
    /// Alpha is ignored.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [WindowFact]
    public void InstancedBatchesLookLikeOneCallPerRenderer()
    {
        var a = fixture.Scenes.Instanced;
        var b = fixture.Scenes.OneByOne;

        var covered = 0;
        var different = 0;
        // Four entries make a pixel; the fourth, alpha, is not compared.
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            if (a.Rgba[i] + a.Rgba[i + 1] + a.Rgba[i + 2] > 30)
                covered++;
            var d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d > 6)
                different++;
        }
        // Without this, two nearly empty frames could agree and prove little.
        Assert.True(covered > 1000, $"the capsules cover only {covered} pixels");
        // Integer division: 1100 covered pixels give a limit of 5, so at most 4 may differ.
        Assert.True(different < covered / 200, $"{different} of {covered} pixels differ");
    }

    [WindowFact]
    public void OverlayCameraDrawsItsLayerOverTheSceneAndKeepsTheColour()
    {
        var f = fixture.Scenes.Overlay;

        var centre = f.GetPixel(Mid, Mid);
        var corner = f.GetPixel(5, 5);

        Assert.True(centre.R > 0.9f && centre.G < 0.1f, $"the ball behind the wall should show through the overlay: {centre}");
        Assert.True(corner.R > 0.9f && corner.G > 0.9f && corner.B > 0.9f, $"the wall should stay around it: {corner}");
    }
}
