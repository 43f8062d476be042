/*
 * Builds a complete demo panel in code and afterwards moves only its progress bar each frame,
 * leaving the other motion to tweens. Awake calls BuildBanner and BuildStrip, which return their
 * root rects for the pop-in. On the way BuildBanner stores the fill image that Update drives, and
 * BuildStrip sets the play button, the toggle and the icons. The texts and SelectedPower are read
 * only while building, so they must be set before Awake; FillSeconds is read each frame and can
 * change at any time.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Showcase;

/// <summary>
/// The showcase's UI, built at Awake under this canvas object: a top banner with the title, a coin counter and a
/// filling progress bar, and a bottom strip with the nine power icons, two buttons and a toggle, leaving the
/// middle of the screen to the 3D scene. Both pop in with a scale tween; the play button breathes. The texts are fields so the font is loaded with their glyphs.
/// </summary>
public sealed class ShowcasePanel : Component
{
    /// <summary>
    /// Set by BuildBanner; stays null when no panel is built, which is why Update tests it.
    /// </summary>
    private Image? fill;
    private float time;

    public string Title { get; set; } = "Engine";

    public string BarLabel { get; set; } = string.Empty;

    public string Coins { get; set; } = "0";

    public string PlayLabel { get; set; } = "Play";

    public string ShopLabel { get; set; } = "Shop";

    public string ToggleLabel { get; set; } = "Sound";

    /// <summary>Index of the power drawn as chosen in the icon row.</summary>
    public int SelectedPower { get; set; }

    /// <summary>Seconds for the bar to fill; then it starts again.</summary>
    public float FillSeconds { get; set; } = 4f;

    [ContentIgnore]
    public Image? ProgressFill => fill;

    /// <summary>
    /// Filled in row order, so an index here matches the one in SpriteFactory.PowerIcons.
    /// </summary>
    [ContentIgnore]
    public List<Image> Icons { get; } = [];

    /// <summary>
    /// Null until BuildStrip has run, and for good if the object has no rect transform.
    /// </summary>
    [ContentIgnore]
    public Button? PlayButton { get; private set; }

    [ContentIgnore]
    public Toggle? Toggle { get; private set; }

    protected override void Awake()
    {
        // The pieces are laid out against this rect's edges, so without one nothing is built: the
        // properties stay null, the icon list stays empty and Update does nothing visible.
        if (Transform is not RectTransform root)
        {
            Log.Error($"ShowcasePanel on '{Name}' needs a rect transform (a \"rect\" block); no panel is built");
            return;
        }
        var sprites = Runtime.UI.Sprites;
        var banner = BuildBanner(root, sprites);
        var strip = BuildStrip(root, sprites);
        // Panels pop in, and the play button breathes to invite a tap.
        PopIn(banner, 0f);
        // Starts a little after the banner, so the two panels arrive one after the other and not
        // together.
        PopIn(strip, 0.12f);
        // The strip's pop-in ends at 0.12 + 0.35 = 0.47 seconds, so a delay of 0.5 starts the
        // breathing just after it. Yoyo with −1 loops runs to 1.06 and back without end, 1.2
        // seconds a breath. PlayButton is not null here because BuildStrip has set it.
        PlayButton!.Transform.TweenScale(1.06f, 0.6f).SetDelay(0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void PopIn(RectTransform panel, float delay)
    {
        // The small scale is set at once, not by the tween, so a delayed panel does not show at
        // full size while it waits. OutBack then overshoots 1 slightly before it settles.
        panel.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        panel.TweenScale(1f, 0.35f).SetDelay(delay).SetEase(Ease.OutBack);
    }

    protected override void Update()
    {
        time += Runtime.Time.DeltaTime;
        // A FillSeconds of zero or less freezes the bar at its last amount and avoids a division
        // by zero.
        if (fill != null && FillSeconds > 0f)
        {
            // Fill, hold full for a moment, start again.
            var cycle = FillSeconds * 1.25f;
            // % and / run from left to right, so the time within the cycle is divided by the fill
            // time. With FillSeconds 4 the cycle is 5 seconds: at 2 the bar is half full, at 4.5
            // the value 1.125 is clamped to 1, and at 5 it starts again from 0.
            fill.FillAmount = MathUtil.Clamp01(time % cycle / FillSeconds);
        }
    }

    private RectTransform BuildBanner(RectTransform root, UiSprites sprites)
    {
        // Anchored to the top centre with a negative Y offset, so the banner keeps its distance
        // from the top edge on screens of other heights. The strip does the same from the bottom
        // edge with a positive offset.
        var banner = UiFactory.CreateRect(root, "Banner", new(0.5f, 1f), new(0f, -150f), new(1020f, 250f));
        UiFactory.AddImage(banner, sprites.Get("rounded"), Hex("#2B2D42", 0.78f), ImageType.Sliced).PixelsPerUnitMultiplier = 0.6f;

        var titleRect = UiFactory.CreateRect(banner, "Title", new(0f, 1f), new(300f, -70f), new(560f, 110f));
        var title = UiFactory.AddText(titleRect, Title, 84f, Color.White, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.OutlineColor = Hex("#7A2A0A");
        title.OutlineWidth = 5f;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.ShadowOffset = new(0f, -6f);

        var coinRow = UiFactory.CreateRect(banner, "Coins", new(1f, 1f), new(-190f, -70f), new(300f, 90f));
        UiFactory.AddImage(coinRow, sprites.Get("pill"), Hex("#1A1B2B", 0.9f), ImageType.Sliced);
        var coin = UiFactory.CreateRect(coinRow, "Coin", new(0f, 0.5f), new(46f, 0f), new(78f, 78f));
        UiFactory.AddImage(coin, sprites.Get("coin"), Color.White);
        var amount = UiFactory.CreateRect(coinRow, "Amount", new(0.5f, 0.5f), new(30f, 0f), new(200f, 80f));
        var amountText = UiFactory.AddText(amount, Coins, 56f, Hex("#FFD23F"));
        amountText.Bold = true;

        var bar = UiFactory.CreateRect(banner, "Progress", new(0.5f, 0f), new(0f, 68f), new(940f, 70f));
        UiFactory.AddImage(bar, sprites.Get("pill"), Hex("#14151F", 0.9f), ImageType.Sliced);
        // The inset of 8 leaves a dark rim of the bar's background round the fill.
        var fillRect = UiFactory.CreateStretched(bar, "Fill", 8f);
        fill = UiFactory.AddImage(fillRect, sprites.Get("pill"), Hex("#5BD16B"), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        // Empty until the first Update, so the bar does not flash full when the panel appears.
        fill.FillAmount = 0f;
        // Created after the fill, because later siblings are drawn on top and the text must stay
        // readable over the moving bar.
        var label = UiFactory.CreateStretched(bar, "Label");
        var labelText = UiFactory.AddText(label, BarLabel, 42f, Color.White);
        labelText.Bold = true;
        labelText.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        labelText.OutlineWidth = 3f;
        return banner;
    }

    private RectTransform BuildStrip(RectTransform root, UiSprites sprites)
    {
        var strip = UiFactory.CreateRect(root, "Strip", new(0.5f, 0f), new(0f, 195f), new(1040f, 350f));
        UiFactory.AddImage(strip, sprites.Get("rounded"), Hex("#2B2D42", 0.72f), ImageType.Sliced).PixelsPerUnitMultiplier = 0.6f;

        // The nine powers in a row of round tiles, each tile tinted in its power's colour.
        string[] tints = ["#FF7A2F", "#4FA8FF", "#A45CFF", "#5FE3F0", "#9C8570", "#7BD44A", "#4B2A7A", "#2F7BFF", "#FF6FB5"];
        var row = UiFactory.CreateRect(strip, "Powers", new(0.5f, 1f), new(0f, -76f), new(1008f, 112f));
        for (var i = 0; i < SpriteFactory.PowerIcons.Length; i++)
        {
            // The chosen power (the first) is larger with a gold ring, as in the game's carousel.
            var chosen = i == SelectedPower;
            // SelectedPower decides which tile this is, 0 by default; a value outside the row
            // leaves every tile at the plain size.
            var size = chosen ? 118f : 100f;
            // The tiles step by 109, so plain ones of 100 have 9 between them. The ninth sits at
            // 66 + 8 * 109 = 938, inside the row's width of 1008; more icons or a wider step would
            // need a wider row.
            var tile = UiFactory.CreateRect(row, "Tile" + i, new(0f, 0.5f), new(66f + i * 109f, 0f), new(size, size));
            // The remainder keeps the index valid if there are more icons than tints; a tenth icon
            // would take the first tint again.
            UiFactory.AddImage(tile, sprites.Get("circle"), Hex(tints[i % tints.Length], 0.95f));
            // A negative inset makes the ring reach past the tile's edge, further for the chosen
            // one.
            var ring = UiFactory.CreateStretched(tile, "Ring", chosen ? -8f : -3f);
            UiFactory.AddImage(ring, sprites.Get("ring"), chosen ? Hex("#FFD23F") : new Color(1f, 1f, 1f, 0.85f)).RaycastTarget = false;
            var icon = UiFactory.CreateStretched(tile, "Icon", 14f);
            var image = UiFactory.AddImage(icon, sprites.Get(SpriteFactory.PowerIcons[i]), Color.White);
            image.PreserveAspect = true;
            Icons.Add(image);
        }

        var toggleRect = UiFactory.CreateRect(strip, "Toggle", new(0f, 0f), new(150f, 100f), new(240f, 100f));
        var box = UiFactory.CreateRect(toggleRect, "Box", new(0f, 0.5f), new(46f, 0f), new(88f, 88f));
        var boxImage = UiFactory.AddImage(box, sprites.Get("rounded"), Hex("#4F8EF7"), ImageType.Sliced);
        boxImage.PixelsPerUnitMultiplier = 1.2f;
        var check = UiFactory.CreateStretched(box, "Check", 12f);
        var checkImage = UiFactory.AddImage(check, sprites.Get("check"), Color.White);
        // Placed on the parent of the box and the label, so both belong to one control. The box is
        // its target graphic, and the check mark is the graphic that shows the on state.
        Toggle = toggleRect.GameObject.AddComponent<Toggle>();
        Toggle.TargetGraphic = boxImage;
        Toggle.Graphic = checkImage;
        Toggle.IsOn = true;
        var toggleLabel = UiFactory.CreateRect(toggleRect, "Label", new(0f, 0.5f), new(170f, 0f), new(150f, 90f));
        var toggleText = UiFactory.AddText(toggleLabel, ToggleLabel, 48f, Color.White, TextAnchor.MiddleLeft);
        toggleText.Bold = true;
        toggleText.OutlineColor = new Color(0f, 0f, 0f, 0.5f);

        PlayButton = UiFactory.CreateButton(strip, "Play", new(0.5f, 0f), new(40f, 100f), new(380f, 130f), sprites.Get("button"), Hex("#3CC65A"), PlayLabel, 64f);
        // A child of the button, so it scales along with the breathing tween. It is no raycast
        // target, so a tap on the icon reaches the button beneath.
        var playIcon = UiFactory.CreateRect(PlayButton.Transform, "PlayIcon", new(0f, 0.5f), new(62f, 4f), new(70f, 70f));
        UiFactory.AddImage(playIcon, sprites.Get("play"), Color.White).RaycastTarget = false;
        UiFactory.CreateButton(strip, "Shop", new(1f, 0f), new(-145f, 100f), new(230f, 110f), sprites.Get("button"), Hex("#A7A9B4"), ShopLabel, 50f);
        return strip;
    }

    /// <summary>
    /// The given alpha replaces the colour's own, so a call without one gives an opaque colour, and
    /// Hex("#2B2D42", 0.78f) gives one that is 78 percent opaque.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f)
    {
        Color.TryParseHex(hex, out var c);
        return c.WithAlpha(alpha);
    }
}
