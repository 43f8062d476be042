/*
 * Draws the channel's small ads, which can stay open while the game is played. InWindowAds calls
 * Sync at the end of each update with the attached channel, and HideAll when there is none or it
 * detaches. The banner only goes on or off, while each PlacedAd also turns a rectangle in screen
 * pixels into canvas units. All views are built once in the constructor and reused.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Services.Channel;

namespace Palmstorm.Game.Ads;

/// <summary>The banner along the bottom edge and the two native ads in the rectangles the channel was given.</summary>
internal sealed class NativeAdViews
{
    public const float BannerHeight = 150f;

    private readonly Canvas canvas;
    private readonly RectTransform banner;
    private readonly PlacedAd square;
    private readonly PlacedAd video;

    public NativeAdViews(Canvas canvas, UiSprites sprites, AdTexts texts)
    {
        this.canvas = canvas;
        var root = canvas.RectTransform!;
        banner = UiFactory.CreateStretched(root, "Banner");
        // Both anchors lie on the bottom edge, so the width follows the canvas and the height
        // comes from SizeDelta alone. Centred at 150 / 2 = 75, the strip covers 0 to 150 units
        // above the edge.
        banner.AnchorMin = Vector2.Zero;
        banner.AnchorMax = new Vector2(1f, 0f);
        banner.SizeDelta = new Vector2(0f, BannerHeight);
        banner.AnchoredPosition = new Vector2(0f, BannerHeight / 2f);
        UiFactory.AddImage(banner, null, new Color(0.1f, 0.12f, 0.2f, 0.94f));
        AdViewKit.Tag(banner, sprites, texts.adLabel, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 0.9f);
        UiFactory.AddText(UiFactory.CreateStretched(banner, "Label"), texts.bannerText, 48f, Color.White);
        banner.GameObject.SetActive(false);
        square = new PlacedAd(root, sprites, "NativeSquare", texts.adLabel, texts.nativeText, new Color(0.96f, 0.94f, 0.88f), new Color(0.2f, 0.2f, 0.26f));
        video = new PlacedAd(root, sprites, "NativeVideo", texts.adLabel, texts.nativeVideoText, new Color(0.16f, 0.2f, 0.34f), Color.White);
    }

    public bool BannerShown => banner.GameObject.ActiveSelf;

    public RectTransform Square => square.Root;

    public RectTransform Video => video.Root;

    /// <summary>Follows what the channel has open; positions change only when a rectangle or the scale does.</summary>
    public void Sync(ChannelStandIn? channel, int screenHeight)
    {
        // A null channel counts as nothing open, so it hides the banner and both rectangles.
        var showBanner = channel?.OpenBanner != null;
        if (banner.GameObject.ActiveSelf != showBanner)
            banner.GameObject.SetActive(showBanner);
        square.Sync(channel?.NativeSquare, screenHeight, canvas.ScaleFactor);
        video.Sync(channel?.NativeVideo, screenHeight, canvas.ScaleFactor);
    }

    public void HideAll()
    {
        banner.GameObject.SetActive(false);
        // A null rectangle makes PlacedAd.Sync hide the view and return before it reads the height
        // or scale, so those two arguments have no effect here.
        square.Sync(null, 0, 1f);
        video.Sync(null, 0, 1f);
    }

    private sealed class PlacedAd
    {
        /// <summary>
        /// The last placement applied, kept while the view is hidden, so showing the same rectangle
        /// again needs no new layout. placedScale starts at 0 and a shown view needs a scale above
        /// 0, so the first showing is always laid out.
        /// </summary>
        private NativeAdRect placed;
        private float placedScale;
        private int placedScreenHeight;

        public PlacedAd(RectTransform parent, UiSprites sprites, string name, string tag, string label, Color color, Color textColor)
        {
            // Anchored to the bottom-left corner, which lets Sync give positions as plain
            // distances from there; the unit size lasts only until the first layout.
            Root = UiFactory.CreateRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.One);
            UiFactory.AddImage(Root, sprites.Get("rounded"), color, ImageType.Sliced);
            AdViewKit.Tag(Root, sprites, tag, new Vector2(0f, 1f), new Vector2(70f, -40f), 0.8f);
            var text = UiFactory.AddText(UiFactory.CreateStretched(Root, "Label", 24f), label, 52f, textColor);
            text.Bold = true;
            Root.GameObject.SetActive(false);
        }

        public RectTransform Root { get; }

        // The channel's rectangles are screen pixels from the top-left corner; the canvas counts up from the bottom.
        public void Sync(NativeAdRect? rect, int screenHeight, float scale)
        {
            // A scale of zero or less hides the view, which also keeps the divisions below from
            // dividing by zero.
            var show = rect.HasValue && scale > 0f;
            if (Root.GameObject.ActiveSelf != show)
                Root.GameObject.SetActive(show);
            if (!show || (rect!.Value == placed && scale == placedScale && screenHeight == placedScreenHeight))
                return;
            var r = rect.Value;
            placed = r;
            placedScale = scale;
            placedScreenHeight = screenHeight;
            Root.SizeDelta = new Vector2(r.Width, r.Height) / scale;
            // Finds the rectangle's centre, flips it vertically and converts it to canvas units.
            // With left 100, top 200, size 400 by 300, screen height 1920 and scale 2, the centre
            // is ((100 + 200) / 2, (1920 - 200 - 150) / 2) = (150, 785) and the size 200 by 150.
            Root.AnchoredPosition = new Vector2(r.Left + r.Width / 2f, screenHeight - r.Top - r.Height / 2f) / scale;
        }
    }
}
