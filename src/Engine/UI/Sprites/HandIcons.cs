/*
 * Paints one hand icon per skin index into an SdfPainter, built up from shapes given as distance
 * functions. Paint picks the skin; apart from the skeleton, each gets its silhouette from Body,
 * which feeds a Hand record's proportions to Shape, and then details placed from the same record
 * or from fixed coordinates. Order matters, because later shapes are meant to lie on earlier ones.
 * Fingers point towards positive y and the thumb towards negative x, so moving a part of Shape
 * means moving the details that sit on it.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using static Palmstorm.Engine.UI.Sdf;

namespace Palmstorm.Engine.UI;

/// <summary>The nine hand-skin icons: one open hand shape, dressed per skin (claws, lines, nails, bones, webs, plates).</summary>
internal static class HandIcons
{
    private const float Outline = 0.065f;

    /// <summary>
    /// FingerX and TipY are parallel, one entry per finger, and FingerX is multiplied by PalmScale
    /// when the silhouette is built, while TipY is not. TipY is the centre of the rounded end, so a
    /// finger really ends at TipY + FingerRadius: 0.66 + 0.13 = 0.79 for the second finger of Big.
    /// </summary>
    private readonly record struct Hand(float[] FingerX, float[] TipY, float FingerRadius, float PalmScale, float ThumbRadius);

    private static readonly Hand Normal = new([-0.33f, -0.11f, 0.11f, 0.33f], [0.5f, 0.72f, 0.7f, 0.48f], 0.1f, 1f, 0.1f);
    private static readonly Hand Slim = new([-0.3f, -0.1f, 0.1f, 0.3f], [0.5f, 0.74f, 0.72f, 0.5f], 0.075f, 0.9f, 0.08f);
    /// <summary>
    /// Scaled finger centres lie 0.24 * 1.12 = 0.269 apart and each finger is 0.26 thick, so
    /// neighbours almost touch; a larger radius would merge them.
    /// </summary>
    private static readonly Hand Big = new([-0.36f, -0.12f, 0.12f, 0.36f], [0.48f, 0.66f, 0.64f, 0.46f], 0.13f, 1.12f, 0.13f);
    private static readonly Hand Three = new([-0.24f, 0f, 0.24f], [0.62f, 0.82f, 0.6f], 0.085f, 0.9f, 0.08f);

    /// <summary>
    /// Skins 0 to 7 have their own case; any other number, negative ones included, gets the default
    /// icon.
    /// </summary>
    public static void Paint(SdfPainter g, int skin)
    {
        switch (skin)
        {
            case 0: // Standard
                Body(g, Normal, "#FFD3A8", "#E39A63", "#7A4626");
                Cuff(g, "#4F8EF7", "#2A5FC4", "#173A80");
                break;
            case 1: // Beast
                Body(g, Big, "#A47551", "#5E3A22", "#2B170A");
                Claws(g, Big);
                g.Fill(p => Polygon(p, Fur()), Hex("#7A5236"));
                break;
            case 2: // Cyber
                Body(g, Normal, "#E3EAEE", "#7C8D97", "#1E2A31");
                for (var i = 0; i < 4; i++)
                {
                    // Locals declared inside the loop give each lambda its own values; capturing i
                    // instead would share one changing variable.
                    var x = Normal.FingerX[i];
                    var tip = Normal.TipY[i];
                    g.Fill(p => Segment(p, new(x, -0.05f), new(x, tip - 0.08f), 0.022f), Hex("#00E5FF"));
                }
                g.Outlined(p => Circle(p, new(0f, -0.3f), 0.13f), Hex("#B3FAFF"), Hex("#00B8D4"), Hex("#004D5A"), 0.04f);
                Cuff(g, "#546E7A", "#263238", "#11181C");
                // A thin strip across the middle of the cuff, so it has to follow Cuff.
                g.Fill(p => Box(p, new(0f, -0.8f), new(0.2f, 0.025f), 0.01f), Hex("#00E5FF"));
                break;
            case 3: // Woman
                Body(g, Slim, "#FFE3D0", "#F0B08A", "#8A5134");
                for (var i = 0; i < 4; i++)
                {
                    var x = Slim.FingerX[i];
                    var tip = Slim.TipY[i];
                    g.Fill(p => Ellipse(p, new(x, tip + 0.01f), new(0.06f, 0.085f)), Hex("#F0246E"));
                }
                // The thumb tip in Shape ignores PalmScale, so a fixed position near (-0.68, 0.02)
                // fits.
                g.Fill(p => Ellipse(p, new(-0.68f, 0.06f), new(0.065f, 0.08f)), Hex("#F0246E"));
                Cuff(g, "#FF8FC4", "#E0529A", "#8A1E56");
                break;
            case 4: // Skeleton
                // This skin has no Body; the disc is the backing seen between the separate bones.
                g.Fill(p => Circle(p, Vector2.Zero, 0.95f), Hex("#37323F", 0.9f));
                Bones(g);
                break;
            case 5: // Amphibian
                // The web goes in before Body, so the fingers cover it and it shows only between
                // them.
                g.Outlined(p => Polygon(p, [new(-0.38f, -0.05f), new(-0.33f, 0.3f), new(-0.11f, 0.45f), new(0.11f, 0.44f), new(0.33f, 0.28f), new(0.38f, -0.05f)]),
                    Hex("#8BD35A"), Hex("#5A9E2E"), Hex("#1D4A0C"), Outline);
                Body(g, Normal, "#A8E06A", "#4E8F26", "#1D4A0C");
                for (var i = 0; i < 4; i++)
                {
                    var x = Normal.FingerX[i];
                    var tip = Normal.TipY[i];
                    g.Outlined(p => Circle(p, new(x, tip), 0.12f), Hex("#C8F090"), Hex("#7CC043"), Hex("#1D4A0C"), 0.04f);
                }
                g.Fill(p => Union(Circle(p, new(0.15f, -0.4f), 0.06f), Circle(p, new(-0.12f, -0.2f), 0.045f)), Hex("#3E7A1C"));
                break;
            case 6: // Knight
                Body(g, Big, "#B8C4CC", "#4F5F69", "#1A2227");
                for (var i = 0; i < 4; i++)
                {
                    var x = Big.FingerX[i] * Big.PalmScale;
                    for (var k = 0; k < 3; k++)
                    {
                        var y = 0.06f + k * 0.15f;
                        // Keeps bands off the fingertip. With the present tips all three pass on
                        // every finger; the closest is 0.36 against 0.46 - 0.08 = 0.38 on the
                        // last.
                        if (y < Big.TipY[i] - 0.08f)
                            g.Fill(p => Box(p, new(x, y), new(0.12f, 0.014f), 0.005f), Hex("#2C3840"));
                    }
                }
                g.Fill(p => Box(p, new(0f, -0.18f), new(0.46f, 0.018f), 0.005f), Hex("#2C3840"));
                g.Outlined(p => Box(p, new(0f, -0.36f), new(0.24f, 0.12f), 0.05f), Hex("#E8474C"), Hex("#A3161C"), Hex("#4A0A0D"), 0.035f, -0.24f, -0.48f);
                Cuff(g, "#D9453F", "#8E1B17", "#3A0A08");
                g.Fill(p => Union(Circle(p, new(-0.2f, -0.8f), 0.04f), Union(Circle(p, new(0f, -0.8f), 0.04f), Circle(p, new(0.2f, -0.8f), 0.04f))), Hex("#FFD54F"));
                break;
            case 7: // Alien
                Body(g, Three, "#E2A6F5", "#8A2DB5", "#3C0B57");
                for (var i = 0; i < 3; i++)
                {
                    var x = Three.FingerX[i];
                    var tip = Three.TipY[i];
                    g.Outlined(p => Circle(p, new(x, tip), 0.12f), Hex("#F3D1FF"), Hex("#B05CD9"), Hex("#3C0B57"), 0.045f);
                }
                g.Fill(p => Union(Circle(p, new(0.12f, -0.38f), 0.05f), Circle(p, new(-0.1f, -0.25f), 0.035f)), Hex("#6EF7C2"));
                break;
            default: // Tanos
                Body(g, Big, "#C3CDD2", "#5D6E76", "#1B2327");
                for (var i = 0; i < 4; i++)
                {
                    var x = Big.FingerX[i];
                    var tip = Big.TipY[i];
                    // The last two arguments are the plate's own upper and lower edges (centre tip
                    // - 0.2, half height 0.12), so the gradient follows each finger's height.
                    g.Outlined(p => Box(p, new(x, tip - 0.2f), new(0.09f, 0.12f), 0.03f), Hex("#FFE27A"), Hex("#E08E00"), Hex("#5A3700"), 0.035f, tip - 0.08f, tip - 0.32f);
                }
                g.Outlined(p => Box(p, new(0f, -0.3f), new(0.3f, 0.16f), 0.06f), Hex("#FFE27A"), Hex("#E08E00"), Hex("#5A3700"), 0.04f, -0.14f, -0.46f);
                string[] gems = ["#FF3B3B", "#3BA8FF", "#4CFF6A", "#FFD23B", "#B84CFF"];
                for (var i = 0; i < gems.Length; i++)
                {
                    // Five gems run from x = -0.24 to 0.24, inside the plate's half width of 0.3;
                    // a sixth at 0.36 would fall off it.
                    var c = new Vector2(-0.24f + i * 0.12f, -0.3f);
                    g.Outlined(p => Circle(p, c, 0.045f), Hex(gems[i]), Hex(gems[i]), Hex("#3A2400"), 0.02f);
                }
                Cuff(g, "#FFE27A", "#E08E00", "#5A3700");
                break;
        }
    }

    /// <summary>
    /// The gradient runs from y = 0.8 to -0.7 for every hand, whatever its finger lengths.
    /// </summary>
    private static void Body(SdfPainter g, Hand h, string top, string bottom, string rim) =>
        g.Outlined(p => Shape(p, h), Hex(top), Hex(bottom), Hex(rim), Outline, 0.8f, -0.7f);

    /// <summary>
    /// Fingers start at y = -0.1, inside the palm box that reaches up to 0.06, so they join without
    /// a gap. Smooth unions round the joints of fingers and thumb; the wrist uses a plain union and
    /// keeps its corners.
    /// </summary>
    private static float Shape(Vector2 p, Hand h)
    {
        var s = h.PalmScale;
        var d = Box(p, new(0f, -0.3f), new(0.42f * s, 0.36f), 0.16f);
        for (var i = 0; i < h.FingerX.Length; i++)
            d = SmoothUnion(d, Segment(p, new(h.FingerX[i] * s, -0.1f), new(h.FingerX[i] * s, h.TipY[i]), h.FingerRadius), 0.05f);
        d = SmoothUnion(d, Segment(p, new(-0.34f * s, -0.42f), new(-0.68f, 0.02f), h.ThumbRadius), 0.08f);
        return Union(d, Box(p, new(0f, -0.72f), new(0.3f * s, 0.14f), 0.05f));
    }

    /// <summary>
    /// Half width 0.38 covers even the widest wrist, 0.3 * 1.12 = 0.336. The gradient ends are the
    /// box edges, -0.8 ± 0.13, and must change with it.
    /// </summary>
    private static void Cuff(SdfPainter g, string top, string bottom, string rim) =>
        g.Outlined(p => Box(p, new(0f, -0.8f), new(0.38f, 0.13f), 0.06f), Hex(top), Hex(bottom), Hex(rim), 0.05f, -0.67f, -0.93f);

    private static void Claws(SdfPainter g, Hand h)
    {
        for (var i = 0; i < h.FingerX.Length; i++)
        {
            var x = h.FingerX[i] * h.PalmScale;
            // Sinks the claw into the finger: for a tip of 0.66 and radius 0.13 this is 0.75, so
            // the base sits at 0.73, below the finger's end at 0.79, and the point reaches 0.97.
            var tip = h.TipY[i] + h.FingerRadius - 0.04f;
            g.Outlined(p => Polygon(p, [new(x - 0.07f, tip - 0.02f), new(x + 0.03f, tip + 0.22f), new(x + 0.07f, tip - 0.02f)]),
                Hex("#FFFFFF"), Hex("#D9D2C5"), Hex("#2B170A"), 0.035f);
        }
        g.Outlined(p => Polygon(p, [new(-0.74f, 0.02f), new(-0.86f, 0.2f), new(-0.64f, 0.1f)]), Hex("#FFFFFF"), Hex("#D9D2C5"), Hex("#2B170A"), 0.035f);
    }

    /// <summary>
    /// Corners in order round the outline: a zigzag top edge, then a straight bottom at -0.9, just
    /// below the wrist's end at -0.86.
    /// </summary>
    private static Vector2[] Fur() =>
    [
        new(-0.42f, -0.62f), new(-0.34f, -0.5f), new(-0.24f, -0.62f), new(-0.12f, -0.48f), new(0f, -0.62f),
        new(0.12f, -0.48f), new(0.24f, -0.62f), new(0.34f, -0.5f), new(0.42f, -0.62f), new(0.42f, -0.9f), new(-0.42f, -0.9f),
    ];

    private static void Bones(SdfPainter g)
    {
        var bone = Hex("#FAF6EA");
        var shade = Hex("#CFC6B0");
        var rim = Hex("#2A2530");
        float[] xs = [-0.33f, -0.11f, 0.11f, 0.33f];
        float[] tips = [0.55f, 0.76f, 0.74f, 0.52f];
        for (var i = 0; i < 4; i++)
        {
            var x = xs[i];
            var tip = tips[i];
            // Works out to half of tip: 0.76 gives 0.38, so the lower bone spans 0.02 to 0.38, its
            // joint sits at 0.42 and the end bone runs from 0.5 to 0.76. A tip below 0.24 would
            // turn the end bone upside down.
            var mid = (tip - 0.1f) * 0.5f + 0.05f;
            // The lower end uses x * 0.8, so the palm bones draw together towards the wrist.
            g.Outlined(p => Union(Segment(p, new(x * 0.8f, -0.4f), new(x, -0.08f), 0.05f), Circle(p, new(x, -0.06f), 0.075f)), bone, shade, rim, 0.04f, 0f, -0.4f);
            g.Outlined(p => Union(Segment(p, new(x, 0.02f), new(x, mid), 0.05f), Circle(p, new(x, mid + 0.04f), 0.065f)), bone, shade, rim, 0.04f, mid, 0f);
            g.Outlined(p => Segment(p, new(x, mid + 0.12f), new(x, tip), 0.05f), bone, shade, rim, 0.04f, tip, mid);
        }
        g.Outlined(p => Union(Segment(p, new(-0.3f, -0.46f), new(-0.5f, -0.2f), 0.055f), Segment(p, new(-0.56f, -0.12f), new(-0.7f, 0.08f), 0.05f)), bone, shade, rim, 0.04f, 0.1f, -0.5f);
        g.Outlined(p => Union(Circle(p, new(-0.15f, -0.52f), 0.1f), Union(Circle(p, new(0.1f, -0.52f), 0.1f), Circle(p, new(0f, -0.68f), 0.11f))), bone, shade, rim, 0.04f, -0.42f, -0.8f);
        g.Outlined(p => Union(Segment(p, new(-0.1f, -0.78f), new(-0.12f, -0.98f), 0.07f), Segment(p, new(0.1f, -0.78f), new(0.12f, -0.98f), 0.07f)), bone, shade, rim, 0.04f, -0.78f, -1f);
    }

    /// <summary>
    /// Opacity comes from the alpha argument, not from the hex string.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f)
    {
        Color.TryParseHex(hex, out var c);
        return c.WithAlpha(alpha);
    }
}
