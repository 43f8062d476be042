/*
 * Builds one fixed widget tree under a new canvas in the given scene, working from the top of the
 * panel to the bottom. Build makes each rectangle through UiFactory, parents before children,
 * takes sprites by name from the runtime's UI and turns colour strings into colours with Hex. It
 * attaches no event handlers; instead it returns a Parts record, through which the caller can
 * read, animate or press the main widgets.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>A demonstration panel of every widget kind: a Chinese title, a progress bar, a radial timer,
/// buttons, a toggle, a slider and the eighteen power and skin icons. Used by the showcase and the UI benchmarks.</summary>
public static class UiSamplePanel
{
    /// <summary>
    /// References to the live widgets, not copies. Icons keeps the order of the tiles, powers first
    /// and then skins. Pieces without a member here, such as the coin row and the arrow buttons,
    /// can only be reached through the object tree.
    /// </summary>
    public sealed record Parts(Canvas Canvas, RectTransform Panel, Image ProgressFill, Image RadialFill, Button PlayButton,
        Button NoThanksButton, Toggle Toggle, Slider Slider, Text Title, List<Image> Icons);

    public static Parts Build(Scene scene, int sortOrder = 0)
    {
        var sprites = scene.Runtime.UI.Sprites;
        var canvas = UiFactory.CreateCanvas(scene, "SampleCanvas", sortOrder);
        // Not null, because CreateCanvas makes its object with a rect transform.
        var root = canvas.RectTransform!;
        var white = Color.White;
        var dark = Hex("#2B2D42");

        // Centred and raised by 40: on a 1080×1920 canvas this leaves 60 units at each side, 140
        // above and 220 below.
        var panel = UiFactory.CreateRect(root, "Panel", new(0.5f, 0.5f), new(0f, 40f), new(960f, 1560f));
        UiFactory.AddImage(panel, sprites.Get("rounded"), Hex("#FFF7EC"), ImageType.Sliced).PixelsPerUnitMultiplier = 0.5f;
        // The rows below hang from the panel's top edge, so a negative y is the distance down to a
        // row's centre. The header, 160 high at -110, covers 30 to 190; the coin row at -255
        // starts at 207. Making a row taller means moving those after it.
        var header = UiFactory.CreateRect(panel, "Header", new(0.5f, 1f), new(0f, -110f), new(880f, 160f));
        UiFactory.AddImage(header, sprites.Get("rounded"), Hex("#FF7A45"), ImageType.Sliced).PixelsPerUnitMultiplier = 0.6f;
        var titleRect = UiFactory.CreateStretched(header, "Title");
        var title = UiFactory.AddText(titleRect, "关卡解锁", 84f, white);
        title.OutlineColor = Hex("#7A2A0A");
        title.OutlineWidth = 5f;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        title.ShadowOffset = new(0f, -7f);

        var coinRow = UiFactory.CreateRect(panel, "Coins", new(0.5f, 1f), new(0f, -255f), new(420f, 96f));
        UiFactory.AddImage(coinRow, sprites.Get("pill"), Hex("#2B2D42", 0.85f), ImageType.Sliced);
        var coin = UiFactory.CreateRect(coinRow, "Coin", new(0f, 0.5f), new(52f, 0f), new(84f, 84f));
        UiFactory.AddImage(coin, sprites.Get("coin"), white);
        var coinText = UiFactory.CreateRect(coinRow, "Amount", new(0.5f, 0.5f), new(36f, 0f), new(300f, 90f));
        UiFactory.AddText(coinText, "1250", 60f, Hex("#FFD23F")).Bold = true;

        // Progress bar: a dark pill with a filled green pill on top.
        var bar = UiFactory.CreateRect(panel, "Progress", new(0.5f, 1f), new(0f, -390f), new(820f, 64f));
        UiFactory.AddImage(bar, sprites.Get("pill"), Hex("#3D405B", 0.9f), ImageType.Sliced);
        var fillRect = UiFactory.CreateStretched(bar, "Fill", 8f);
        var fill = UiFactory.AddImage(fillRect, sprites.Get("pill"), Hex("#5BD16B"), ImageType.Filled);
        // The label below is fixed text and does not follow this amount, so change its 65%
        // together with the 0.65.
        fill.FillAmount = 0.65f;
        var barLabel = UiFactory.CreateStretched(bar, "Label");
        var barText = UiFactory.AddText(barLabel, "增加10%进度  65%", 40f, white);
        barText.OutlineColor = new Color(0f, 0f, 0f, 0.5f);

        var radialRect = UiFactory.CreateRect(panel, "Timer", new(0f, 1f), new(130f, -540f), new(150f, 150f));
        UiFactory.AddImage(radialRect, sprites.Get("circle"), Hex("#3D405B", 0.25f));
        // The inset of 10 leaves a 130×130 disc inside the 150×150 one, so a pale ring stays
        // visible around the timer.
        var radialFillRect = UiFactory.CreateStretched(radialRect, "Fill", 10f);
        var radial = UiFactory.AddImage(radialFillRect, sprites.Get("circle"), Hex("#4F8EF7"), ImageType.Filled);
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.7f;
        var lockRect = UiFactory.CreateRect(panel, "Lock", new(0f, 1f), new(300f, -540f), new(120f, 120f));
        UiFactory.AddImage(lockRect, sprites.Get("lock"), white);
        var chestRect = UiFactory.CreateRect(panel, "Chest", new(0f, 1f), new(450f, -540f), new(130f, 130f));
        UiFactory.AddImage(chestRect, sprites.Get("chest"), white);

        var toggleRect = UiFactory.CreateRect(panel, "Toggle", new(1f, 1f), new(-230f, -540f), new(300f, 96f));
        var toggleBg = UiFactory.CreateRect(toggleRect, "Box", new(0f, 0.5f), new(48f, 0f), new(88f, 88f));
        var toggleImage = UiFactory.AddImage(toggleBg, sprites.Get("rounded"), Hex("#4F8EF7"), ImageType.Sliced);
        toggleImage.PixelsPerUnitMultiplier = 1.2f;
        var check = UiFactory.CreateStretched(toggleBg, "Check", 10f);
        var checkImage = UiFactory.AddImage(check, sprites.Get("check"), white);
        // The toggle sits on the whole row, with the box and the label as its children; the box is
        // its target graphic and the tick its on/off graphic.
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleImage;
        toggle.Graphic = checkImage;
        toggle.IsOn = true;
        // Centred at 200 and 180 wide, the label runs from 110 to 290, clear of the box, which
        // ends at 92, and within the row's 300.
        var toggleLabel = UiFactory.CreateRect(toggleRect, "Label", new(0f, 0.5f), new(200f, 0f), new(180f, 90f));
        UiFactory.AddText(toggleLabel, "音效", 50f, dark, TextAnchor.MiddleLeft);

        var sliderRect = UiFactory.CreateRect(panel, "Slider", new(0.5f, 1f), new(0f, -680f), new(820f, 40f));
        UiFactory.AddImage(sliderRect, sprites.Get("pill"), Hex("#D9D4CC"), ImageType.Sliced);
        var sliderFill = UiFactory.CreateStretched(sliderRect, "Fill");
        UiFactory.AddImage(sliderFill, sprites.Get("pill"), Hex("#FFB020"), ImageType.Sliced);
        // At 72 the handle is taller than the 40-unit bar and stands out 16 units above and below
        // it.
        var handle = UiFactory.CreateRect(sliderRect, "Handle", new(0.5f, 0.5f), Vector2.Zero, new(72f, 72f));
        UiFactory.AddImage(handle, sprites.Get("circle"), white);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        // Both rectangles are assigned before the value, so they are already in place when it is
        // set.
        slider.FillRect = sliderFill;
        slider.HandleRect = handle;
        slider.Value = 0.4f;

        // The eighteen icons: powers on top, skins below, on round tiles.
        var grid = UiFactory.CreateRect(panel, "Icons", new(0.5f, 1f), new(0f, -1000f), new(880f, 500f));
        var icons = new List<Image>();
        // A new list, so that appending the skins leaves the factory's own collection unchanged.
        var names = new List<string>(SpriteFactory.PowerIcons);
        names.AddRange(SpriteFactory.SkinIcons);
        for (var i = 0; i < names.Count; i++)
        {
            var col = i % 6;
            var row = i / 6;
            // Six tiles to a row, placed by their centres from the grid's top left corner: i = 13
            // is column 1, row 2, at (220, -410). Steps of 147 and 165 leave gaps of 11 and 29
            // between the 136-unit tiles. Three rows end 7 units above the Play button; a fourth
            // would run into it.
            var tile = UiFactory.CreateRect(grid, "Tile" + i, new(0f, 1f), new(73f + col * 147f, -80f - row * 165f), new(136f, 136f));
            // The dark tiles match the powers only while PowerIcons holds nine names; change the 9
            // along with that list.
            UiFactory.AddImage(tile, sprites.Get("circle"), i < 9 ? Hex("#3D405B") : Hex("#E8E1D6"));
            var icon = UiFactory.CreateStretched(tile, "Icon", 12f);
            icons.Add(UiFactory.AddImage(icon, sprites.Get(names[i]), white));
        }

        // The buttons are anchored to the panel's bottom edge, so their y counts upwards: Play
        // covers 175 to 325 and NoThanks 40 to 140.
        var play = UiFactory.CreateButton(panel, "Play", new(0.5f, 0f), new(0f, 250f), new(700f, 150f), sprites.Get("button"), Hex("#3CC65A"), "继续增加10%", 60f);
        var playIcon = UiFactory.CreateRect(play.Transform, "PlayIcon", new(0f, 0.5f), new(80f, 4f), new(80f, 80f));
        UiFactory.AddImage(playIcon, sprites.Get("play"), white);
        var noThanks = UiFactory.CreateButton(panel, "NoThanks", new(0.5f, 0f), new(0f, 90f), new(420f, 100f), sprites.Get("button"), Hex("#A7A9B4"), "最高等级", 44f);
        // The empty label gives the arrows a background image and no text child.
        UiFactory.CreateButton(panel, "Left", new(0f, 0f), new(90f, 250f), new(110f, 110f), sprites.Get("arrow.left"), Hex("#4F8EF7"), "");
        UiFactory.CreateButton(panel, "Right", new(1f, 0f), new(-90f, 250f), new(110f, 110f), sprites.Get("arrow.right"), Hex("#4F8EF7"), "");

        // The arguments are positional, and neighbours share a type: swapping fill with radial, or
        // play with noThanks, would still compile.
        return new Parts(canvas, panel, fill, radial, play, noThanks, toggle, slider, title, icons);
    }

    /// <summary>
    /// The alpha argument replaces any alpha from the string, so a colour is opaque unless the
    /// caller passes a value, as the coin row does with 0.85.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f)
    {
        Color.TryParseHex(hex, out var c);
        return c.WithAlpha(alpha);
    }
}
