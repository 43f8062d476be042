/*
 * Turns a sprite name into a freshly painted texture. Create first maps an alias to its icon name,
 * then either builds a basic shape through Plain, Sliced or Vignette, or hands an SdfPainter to
 * PaintIcon for the coloured icons. Shapes are signed-distance functions in coordinates from -1 to
 * 1 with y up, and the painter calls them once per pixel in a fill. Layers blend over earlier
 * ones, so the order of the fills is the stacking order. Nothing is cached here: two calls with
 * one name paint two textures.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using static Palmstorm.Engine.UI.Sdf;

namespace Palmstorm.Engine.UI;

/// <summary>
/// Draws the game's procedural sprites by name: white shapes for tinting ("rounded", "button", "pill",
/// "circle", "ring", "dot", arrows, "play", "check") and coloured icons ("coin", "chest", "lock", one per
/// power "power.fire" … and one per hand skin "skin.standard" …). Power and skin type names ("FireGun",
/// "Standard") are accepted as aliases.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Side in pixels of the icons and of Plain shapes that give no size. One unit is half the
    /// side, so 64 pixels here.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>The power icons in power order (fire, lightning, telekinesis, ice, stone, poison, black hole, water, inflation).</summary>
    public static readonly string[] PowerIcons =
    [
        "power.fire", "power.lightning", "power.telekinesis", "power.ice", "power.stone",
        "power.poison", "power.blackhole", "power.water", "power.inflation",
    ];

    /// <summary>The hand-skin icons in skin order (Standard, Beast, Cyber, Woman, Skeleton, Amphibian, Knight, Alien, Tanos).</summary>
    public static readonly string[] SkinIcons =
    [
        "skin.standard", "skin.beast", "skin.cyber", "skin.woman", "skin.skeleton",
        "skin.amphibian", "skin.knight", "skin.alien", "skin.tanos",
    ];

    /// <summary>
    /// Runs parallel to PowerIcons: Create uses the index found here to read the icon name there.
    /// "IceGun" is at index 3 and so becomes "power.ice". Reordering one array without the other
    /// swaps icons silently.
    /// </summary>
    private static readonly string[] PowerAliases =
        ["FireGun", "LightningGun", "TelekinesisGun", "IceGun", "StoneGun", "PoisonGun", "BlackHoleGun", "WaterGun", "InflationGun"];

    /// <summary>
    /// Runs parallel to SkinIcons by the same index rule as the power aliases.
    /// </summary>
    private static readonly string[] SkinAliases =
        ["Standard", "Beast", "Cyber", "Woman", "Skeleton", "Amphibian", "Knight", "Alien", "Tanos"];

    /// <summary>Every name <see cref="Create"/> knows (aliases aside).</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            // Kept by hand beside the cases in Create and PaintIcon; a new basic shape needs an
            // entry here as well as its case.
            string[] basics = ["rounded", "button", "pill", "circle", "ring", "dot", "coin", "chest", "lock",
                "arrow.left", "arrow.right", "arrow.up", "arrow.down", "play", "check", "vignette"];
            foreach (var n in basics)
                yield return n;
            foreach (var n in PowerIcons)
                yield return n;
            foreach (var n in SkinIcons)
                yield return n;
        }
    }

    /// <summary>A new sprite of this name, or null for an unknown name.</summary>
    public static Sprite? Create(string name)
    {
        // The match is exact, including case. The alias is overwritten by the icon name, so the
        // finished sprite and texture carry "power.fire", not "FireGun".
        var i = Array.IndexOf(PowerAliases, name);
        if (i >= 0)
            name = PowerIcons[i];
        i = Array.IndexOf(SkinAliases, name);
        if (i >= 0)
            name = SkinIcons[i];
        switch (name)
        {
            case "rounded":
                // At 64 pixels one unit is 32 pixels, so the corner radius 0.75 gives 0.75 * 32 =
                // 24 pixels, which is the border. Change one and the other must follow, or the
                // stretched part cuts into the curve.
                return Sliced(name, 64, 24f, p => Box(p, Vector2.Zero, Vector2.One, 0.75f), null);
            case "button":
                // Radius 0.8 * 32 = 25.6, rounded up to a border of 26. The shaded lip below y =
                // -0.62 is about 12 pixels high, so it lies inside the bottom border and keeps its
                // height when sliced.
                return Sliced(name, 64, 26f, p => Box(p, Vector2.Zero, Vector2.One, 0.8f), ButtonShade);
            case "pill":
                // A full circle has a radius of 32 pixels; a border of 31 leaves a 2-pixel middle
                // band that can stretch.
                return Sliced(name, 64, 31f, p => Circle(p, Vector2.Zero, 1f), null);
            case "circle":
                // Stopping at 0.98 leaves about 1.3 pixels at the texture's edge, room for the
                // half-pixel soft rim.
                return Plain(name, p => Circle(p, Vector2.Zero, 0.98f));
            case "ring":
                return Plain(name, p => Ring(p, Vector2.Zero, 0.86f, 0.11f));
            case "dot":
                return Plain(name, p => Circle(p, Vector2.Zero, 0.5f), 32);
            case "arrow.right":
                return Plain(name, p => Arrow(p), 128);
            case "arrow.left":
                // Rotating the sample point turns the shape the opposite way. For "arrow.up" the
                // point (0, 0.7) rotated by -90 degrees lands on (0.7, 0), the tip of the
                // right-pointing arrow, so the tip appears at the top.
                return Plain(name, p => Arrow(Rotate(p, 180f)), 128);
            case "arrow.up":
                return Plain(name, p => Arrow(Rotate(p, -90f)), 128);
            case "arrow.down":
                return Plain(name, p => Arrow(Rotate(p, 90f)), 128);
            case "play":
                // Subtracting 0.12 from the distance grows the triangle by that much and rounds
                // its corners.
                return Plain(name, p => Polygon(p, [new(-0.45f, 0.62f), new(0.62f, 0f), new(-0.45f, -0.62f)]) - 0.12f);
            case "vignette":
                return Vignette(name);
            case "check":
                // The two strokes share the point (-0.18, -0.4), and their round ends make a
                // smooth joint there.
                return Plain(name, p => Union(Segment(p, new(-0.6f, 0.05f), new(-0.18f, -0.4f), 0.15f),
                    Segment(p, new(-0.18f, -0.4f), new(0.62f, 0.5f), 0.15f)));
        }
        // Reached by names without a case above, unknown ones included; for those the painter is
        // dropped unused and null is returned.
        var painter = new SdfPainter(IconSize);
        if (!PaintIcon(name, painter))
            return null;
        return new Sprite(name, painter.ToTexture(name));
    }

    // Clear in the middle, solid towards the edges and corners: a stretched full-screen tint that leaves the centre seen.
    private static Sprite Vignette(string name)
    {
        const int Size = 128;
        var texture = new Palmstorm.Engine.Rendering.Texture(name, Size, Size);
        var pixels = texture.Pixels;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / Size * 2f - 1f;
                var v = (y + 0.5f) / Size * 2f - 1f;
                // Dividing by the square root of 2 scales the distance to 0 at the centre and 1 at
                // the corners; the middle of a side is at about 0.71.
                var d = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                // Alpha starts at d = 0.35 and is full from d = 0.9. The next line eases both
                // ends: at the middle of a side 0.65 becomes about 0.72.
                var a = Math.Clamp((d - 0.35f) / 0.55f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                var i = (y * Size + x) * 4;
                // Clear pixels are white too, so blending between neighbouring texels changes
                // alpha but brings in no dark fringe.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    /// <summary>
    /// Uses the two-argument Sprite constructor, which takes the whole texture as region and a zero
    /// border.
    /// </summary>
    private static Sprite Plain(string name, Func<Vector2, float> shape, int size = IconSize)
    {
        var p = new SdfPainter(size);
        p.Fill(shape, Color.White);
        return new Sprite(name, p.ToTexture(name));
    }

    /// <summary>
    /// The border is in pixels and equal on the four sides, so it must stay below half of size for
    /// a stretchable middle to remain. A null shade means plain white.
    /// </summary>
    private static Sprite Sliced(string name, int size, float border, Func<Vector2, float> shape, Func<Vector2, Color>? shade)
    {
        var p = new SdfPainter(size);
        if (shade == null)
            p.Fill(shape, Color.White);
        else
            p.Fill(shape, shade);
        return new Sprite(name, p.ToTexture(name), new Rect(0f, 0f, size, size), new Vector4(border), 100f);
    }

    // White face with a slightly darker lip along the bottom: reads as a raised button once tinted.
    private static Color ButtonShade(Vector2 p) => p.Y < -0.62f ? new Color(0.72f, 0.72f, 0.72f) : Color.White;

    /// <summary>
    /// Points right; the other directions are made by rotating p. The vertices follow the outline
    /// in order, as Polygon needs, and the 0.1 growth takes the tip from x = 0.7 to 0.8.
    /// </summary>
    private static float Arrow(Vector2 p) =>
        Polygon(p, [new(-0.62f, 0.2f), new(0.02f, 0.2f), new(0.02f, 0.58f), new(0.7f, 0f), new(0.02f, -0.58f), new(0.02f, -0.2f), new(-0.62f, -0.2f)]) - 0.1f;

    /// <summary>
    /// Alpha is applied after parsing, so a translucent layer states its opacity as 0 to 1 beside
    /// the colour.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f)
    {
        Color.TryParseHex(hex, out var c);
        return c.WithAlpha(alpha);
    }

    /// <summary>
    /// Paints back to front and returns true, or returns false with the painter untouched when the
    /// name is no icon. In the Outlined calls the last two numbers are the heights where the
    /// gradient starts and ends, fitted to the part being drawn so that it shows the full colour
    /// range.
    /// </summary>
    private static bool PaintIcon(string name, SdfPainter g)
    {
        // Usual rim width in units, about 4.5 pixels at 128. Shapes must leave this much room
        // inside the -1 to 1 square: the coin reaches 0.84 + 0.07 = 0.91.
        const float O = 0.07f;
        switch (name)
        {
            case "coin":
                g.Outlined(p => Circle(p, Vector2.Zero, 0.84f), Hex("#FFE36E"), Hex("#F5A200"), Hex("#8A5200"), O);
                g.Fill(p => Ring(p, Vector2.Zero, 0.62f, 0.05f), Hex("#D88A00"));
                g.Outlined(p => Star(p, 0.42f, 0.2f), Hex("#FFF6C8"), Hex("#FFD23F"), Hex("#C27A00"), 0.04f, 0.45f, -0.4f);
                g.Fill(p => Arc(p, Vector2.Zero, 0.72f, 0.035f, 110f, 160f), Hex("#FFFFFF", 0.8f));
                return true;
            case "chest":
                // The lower box ends at y = 0.14 and the upper one begins at -0.02, so they
                // overlap and share one rim. The dark band painted next marks the seam between
                // them.
                g.Outlined(p => Union(Box(p, new(0f, -0.32f), new(0.82f, 0.46f), 0.1f), Box(p, new(0f, 0.3f), new(0.82f, 0.32f), 0.26f)),
                    Hex("#C07A3A"), Hex("#6D3A12"), Hex("#3A1E08"), O);
                g.Fill(p => Box(p, new(0f, 0.0f), new(0.82f, 0.05f), 0.02f), Hex("#4A2609"));
                g.Gradient(p => Union(Box(p, new(-0.5f, 0f), new(0.08f, 0.78f), 0.03f), Box(p, new(0.5f, 0f), new(0.08f, 0.78f), 0.03f)),
                    Hex("#FFE27A"), Hex("#E09A00"), 0.78f, -0.78f);
                g.Outlined(p => Box(p, new(0f, -0.02f), new(0.17f, 0.22f), 0.06f), Hex("#FFE27A"), Hex("#E09A00"), Hex("#6B4300"), 0.04f, 0.2f, -0.24f);
                g.Fill(p => Union(Circle(p, new(0f, 0.02f), 0.06f), Box(p, new(0f, -0.08f), new(0.025f, 0.08f), 0.01f)), Hex("#3A1E08"));
                return true;
            case "lock":
                // The legs continue the half ring at the same radius and thickness down to y =
                // -0.1. The body's top is at 0.08 and is painted afterwards, which hides the leg
                // ends.
                g.Outlined(p => Union(Arc(p, new(0f, 0.18f), 0.38f, 0.1f, 0f, 180f),
                        Union(Segment(p, new(-0.38f, 0.18f), new(-0.38f, -0.1f), 0.1f), Segment(p, new(0.38f, 0.18f), new(0.38f, -0.1f), 0.1f))),
                    Hex("#ECEFF1"), Hex("#8FA3AD"), Hex("#37474F"), O, 0.7f, -0.1f);
                g.Outlined(p => Box(p, new(0f, -0.38f), new(0.62f, 0.46f), 0.14f), Hex("#FFE070"), Hex("#F0A000"), Hex("#6D4300"), O, 0.08f, -0.84f);
                g.Fill(p => Union(Circle(p, new(0f, -0.28f), 0.12f), Polygon(p, [new(-0.07f, -0.3f), new(0.07f, -0.3f), new(0.11f, -0.6f), new(-0.11f, -0.6f)])), Hex("#5A3600"));
                return true;
            case "power.fire":
                g.Fill(p => Circle(p, Vector2.Zero, 0.95f), Hex("#FF7A00", 0.18f));
                g.Outlined(p => Flame(p, 1f), Hex("#FF3D1F"), Hex("#FF9A1A"), Hex("#7A1600"), O, 0.9f, -0.85f);
                // Dividing the point by 0.55 shrinks the flame; multiplying the result by 0.55
                // turns it back into a true distance. Without that the soft edge would be about
                // 1.8 times too sharp.
                g.Gradient(p => Flame((p - new Vector2(0f, -0.2f)) / 0.55f, 1f) * 0.55f, Hex("#FFF59D"), Hex("#FFC400"), 0.4f, -0.8f);
                return true;
            case "power.lightning":
                g.Fill(p => Circle(p, Vector2.Zero, 0.95f), Hex("#40C4FF", 0.22f));
                g.Outlined(p => Bolt(p), Hex("#FFFFFF"), Hex("#7FD8FF"), Hex("#0B3D91"), O, 0.95f, -0.95f);
                g.Fill(p => Bolt((p - new Vector2(-0.03f, 0.03f)) / 0.6f) * 0.6f, Hex("#FFFFFF", 0.85f));
                return true;
            case "power.telekinesis":
                // Angles may cross 0 or 180 because Arc wraps them: -38 to 38 and 142 to 218 both
                // span 76 degrees.
                g.Outlined(p => Union(Arc(p, Vector2.Zero, 0.58f, 0.07f, -38f, 38f), Arc(p, Vector2.Zero, 0.58f, 0.07f, 142f, 218f)),
                    Hex("#E1B3FF"), Hex("#9C4DFF"), Hex("#3B0A6B"), 0.05f, 0.6f, -0.6f);
                g.Outlined(p => Union(Arc(p, Vector2.Zero, 0.82f, 0.06f, -30f, 30f), Arc(p, Vector2.Zero, 0.82f, 0.06f, 150f, 210f)),
                    Hex("#E1B3FF"), Hex("#9C4DFF"), Hex("#3B0A6B"), 0.05f, 0.6f, -0.6f);
                g.Outlined(p => Circle(p, Vector2.Zero, 0.33f), Hex("#F3D9FF"), Hex("#8E24AA"), Hex("#3B0A6B"), O, 0.33f, -0.33f);
                g.Fill(p => Circle(p, new(-0.1f, 0.1f), 0.09f), Hex("#FFFFFF", 0.85f));
                g.Fill(p => Union(Star(p - new Vector2(0.05f, 0.7f), 0.14f, 0.05f), Star(p - new Vector2(-0.1f, -0.72f), 0.11f, 0.04f)), Hex("#E8C8FF"));
                return true;
            case "power.ice":
                g.Fill(p => Circle(p, Vector2.Zero, 0.95f), Hex("#80DEEA", 0.2f));
                g.Outlined(Snowflake, Hex("#FFFFFF"), Hex("#4DD0E1"), Hex("#01497C"), O, 0.9f, -0.9f);
                return true;
            case "power.stone":
                g.Outlined(p => Polygon(p, [new(-0.72f, -0.52f), new(-0.84f, 0.06f), new(-0.46f, 0.6f), new(0.12f, 0.76f), new(0.68f, 0.46f), new(0.84f, -0.18f), new(0.5f, -0.68f), new(-0.18f, -0.8f)]) - 0.05f,
                    Hex("#B7A08E"), Hex("#5D4A3E"), Hex("#2E2119"), O, 0.8f, -0.85f);
                g.Fill(p => Polygon(p, [new(-0.62f, 0.08f), new(-0.4f, 0.5f), new(0.1f, 0.64f), new(-0.05f, 0.2f)]), Hex("#D7C7BA", 0.8f));
                g.Fill(p => Union(Segment(p, new(0.1f, 0.05f), new(0.35f, -0.2f), 0.035f), Segment(p, new(0.35f, -0.2f), new(0.3f, -0.5f), 0.035f)), Hex("#3B2C22"));
                g.Fill(p => Segment(p, new(-0.45f, -0.3f), new(-0.2f, -0.45f), 0.03f), Hex("#3B2C22"));
                return true;
            case "power.poison":
                // Outlined lays the rim colour under the whole shape, so the face at 0.95 alpha
                // lets a little dark green through.
                g.Outlined(Flask, Hex("#F1F8E9", 0.95f), Hex("#C5E1A5", 0.95f), Hex("#1B4D12"), O);
                // The liquid is the flask shrunk by 0.09, which leaves a wall of glass, cut off
                // above a wavy line between y = -0.23 and -0.13.
                g.Gradient(p => Intersect(Flask(p) + 0.09f, p.Y - (-0.18f + 0.05f * MathF.Sin(p.X * 9f))), Hex("#B2FF59"), Hex("#33A014"), -0.1f, -0.85f);
                g.Fill(p => Union(Circle(p, new(-0.15f, -0.42f), 0.08f), Union(Circle(p, new(0.18f, -0.55f), 0.06f), Circle(p, new(0.05f, 0.12f), 0.06f))), Hex("#EFFFD6", 0.9f));
                g.Fill(p => Circle(p, new(0.1f, 0.38f), 0.045f), Hex("#B2FF59"));
                return true;
            case "power.blackhole":
                g.Outlined(p => Circle(p, Vector2.Zero, 0.84f), Hex("#000000"), Hex("#000000"), Hex("#160024"), O);
                // Shades by distance from the centre, dark inside and light at the edge; the power
                // 1.6 keeps the middle dark, with about 0.33 of the light colour at half the
                // radius.
                g.Fill(p => Circle(p, Vector2.Zero, 0.84f), p => Color.Lerp(Hex("#0A0010"), Hex("#D08CFF"), MathF.Pow(p.Length() / 0.84f, 1.6f)));
                for (var k = 0; k < 3; k++)
                {
                    // Three copies of one arc, 120 degrees apart, with centres shifted 0.26 from
                    // the middle to form a swirl. For k = 0 the centre is (0, 0.26) and the arc
                    // runs from -30 to 60 degrees.
                    var a = k * 120f;
                    var c = Dir(a + 90f) * 0.26f;
                    g.Fill(p => Arc(p, c, 0.52f, 0.045f, a - 30f, a + 60f), Hex("#F0D6FF", 0.85f));
                }
                // Painted after the arcs so that it covers their inner parts.
                g.Outlined(p => Circle(p, Vector2.Zero, 0.26f), Hex("#000000"), Hex("#000000"), Hex("#7A2BCC"), 0.05f);
                return true;
            case "power.water":
                g.Outlined(p => Drop(p), Hex("#7FD6FF"), Hex("#0A6CC2"), Hex("#04386E"), O, 0.9f, -0.8f);
                g.Fill(p => Arc(p, new(0f, -0.25f), 0.38f, 0.07f, 140f, 200f), Hex("#FFFFFF", 0.85f));
                g.Fill(p => Circle(p, new(-0.22f, 0.12f), 0.06f), Hex("#FFFFFF", 0.85f));
                // Without gradient heights the range is 1 to -1, so these low droplets come out
                // close to the bottom colour.
                g.Outlined(p => Union(Circle(p, new(-0.72f, -0.62f), 0.1f), Circle(p, new(0.74f, -0.5f), 0.08f)), Hex("#7FD6FF"), Hex("#2B8FE0"), Hex("#04386E"), 0.04f);
                return true;
            case "power.inflation":
                // The string goes first so that the balloon and its rim cover the upper end.
                g.Fill(p => Union(Segment(p, new(0f, -0.62f), new(0.12f, -0.78f), 0.025f), Segment(p, new(0.12f, -0.78f), new(-0.05f, -0.95f), 0.025f)), Hex("#6A1B4D"));
                g.Outlined(p => Union(Ellipse(p, new(0f, 0.14f), new(0.56f, 0.68f)), Polygon(p, [new(-0.1f, -0.58f), new(0.1f, -0.58f), new(0f, -0.46f)]) - 0.03f),
                    Hex("#FFB3D4"), Hex("#E91E79"), Hex("#7A0E43"), O, 0.8f, -0.55f);
                g.Fill(p => Ellipse(p, new(-0.22f, 0.38f), new(0.1f, 0.18f)), Hex("#FFFFFF", 0.75f));
                return true;
        }
        // Create has already resolved aliases. The position in SkinIcons is what HandIcons.Paint
        // receives, so the array's order decides which hand is drawn.
        var skin = Array.IndexOf(SkinIcons, name);
        if (skin < 0)
            return false;
        HandIcons.Paint(g, skin);
        return true;
    }

    /// <summary>
    /// Ten vertices 36 degrees apart, starting at the top: even ones at the outer radius, odd ones
    /// at the inner, which gives five points. The stack buffer avoids a heap allocation per pixel.
    /// </summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
            v[i] = Dir(90f + i * 36f) * (i % 2 == 0 ? outer : inner);
        return Polygon(p, v);
    }

    /// <summary>
    /// Blends a round body with a tall tip and a side tongue. Lengths and blend widths scale with
    /// s; a blend adds at most a quarter of its width, 0.045 for the first at s = 1.
    /// </summary>
    private static float Flame(Vector2 p, float s)
    {
        var body = Circle(p, new Vector2(0f, -0.32f) * s, 0.5f * s);
        var tip = Polygon(p, [new(-0.42f * s, -0.2f * s), new(0.05f * s, 0.92f * s), new(0.46f * s, -0.22f * s)]);
        var tongue = Polygon(p, [new(-0.5f * s, -0.3f * s), new(-0.62f * s, 0.32f * s), new(-0.2f * s, 0.05f * s)]);
        return SmoothUnion(SmoothUnion(body, tip, 0.18f * s), tongue, 0.12f * s);
    }

    /// <summary>
    /// A concave zigzag, listed in outline order. PowerIcon painting uses it twice, full size and
    /// shrunk to 0.6 as the bright core.
    /// </summary>
    private static float Bolt(Vector2 p) =>
        Polygon(p, [new(-0.08f, 0.92f), new(0.46f, 0.92f), new(0.14f, 0.24f), new(0.52f, 0.24f), new(-0.32f, -0.95f), new(-0.06f, -0.1f), new(-0.46f, -0.1f)]);

    private static float Snowflake(Vector2 p)
    {
        var d = Circle(p, Vector2.Zero, 0.2f);
        for (var k = 0; k < 6; k++)
        {
            // Turning the point back by k * 60 degrees lets one upright arm with two barbs serve
            // for the six directions.
            var q = Rotate(p, -k * 60f);
            d = Union(d, Segment(q, Vector2.Zero, new(0f, 0.8f), 0.085f));
            d = Union(d, Segment(q, new(0f, 0.46f), new(-0.22f, 0.68f), 0.06f));
            d = Union(d, Segment(q, new(0f, 0.46f), new(0.22f, 0.68f), 0.06f));
        }
        return d;
    }

    /// <summary>
    /// Bulb, neck and lip overlap, so the union has no gaps. Outline and liquid both come from
    /// here, and a change moves both.
    /// </summary>
    private static float Flask(Vector2 p) =>
        Union(Union(Circle(p, new(0f, -0.32f), 0.56f), Box(p, new(0f, 0.3f), new(0.17f, 0.36f), 0.04f)), Box(p, new(0f, 0.72f), new(0.27f, 0.08f), 0.06f));

    /// <summary>
    /// The triangle's base corners at y = -0.05 lie inside the circle, which is 0.51 wide to each
    /// side there against 0.44, so just the sides and tip show.
    /// </summary>
    private static float Drop(Vector2 p) =>
        SmoothUnion(Circle(p, new(0f, -0.25f), 0.55f), Polygon(p, [new(-0.44f, -0.05f), new(0f, 0.9f), new(0.44f, -0.05f)]), 0.2f);
}
