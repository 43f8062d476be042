/*
 * Builds the interstitial's views once under the ad canvas, then only switches them on and off.
 * InWindowAds calls Show when such an ad begins, SetClosable on each frame it runs, and Hide when
 * it ends. The card keeps no time and reads no clicks: its owner measures the close delay and
 * tests the Close rectangle for a click.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Ads;

/// <summary>The full-screen interstitial: one advertised card and a close button that comes after a moment.</summary>
internal sealed class InterstitialCard
{
    public InterstitialCard(RectTransform canvas, UiSprites sprites, AdTexts texts)
    {
        Root = AdViewKit.Layer(canvas, "Interstitial", AdViewKit.Backdrop);
        var card = UiFactory.CreateRect(Root, "Card", new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(920f, 1320f));
        UiFactory.AddImage(card, sprites.Get("rounded"), new Color(0.98f, 0.96f, 0.9f), ImageType.Sliced);
        AdViewKit.Tag(card, sprites, texts.adLabel, new Vector2(0f, 1f), new Vector2(100f, -60f));
        AdViewKit.Picture(card, sprites, new Vector2(0f, 200f), new Vector2(800f, 620f), new Color(0.93f, 0.45f, 0.24f));
        AdViewKit.Label(card, "Title", texts.interstitialTitle, new Vector2(0f, -240f), new Vector2(820f, 110f), 78f, new Color(0.16f, 0.14f, 0.2f)).Bold = true;
        AdViewKit.Label(card, "Body", texts.interstitialBody, new Vector2(0f, -350f), new Vector2(820f, 80f), 46f, new Color(0.35f, 0.33f, 0.4f));
        // The placement is the channel's own name for the slot; the player reads a plain line instead.
        AdViewKit.Label(card, "Note", texts.interstitialNote, new Vector2(0f, -560f), new Vector2(820f, 50f), 30f, new Color(0.55f, 0.55f, 0.6f));
        Close = AdViewKit.CloseButton(Root, sprites, texts.closeLabel);
    }

    public RectTransform Root { get; }

    public RectTransform Close { get; }

    public void Show()
    {
        // The button goes off before the root comes on, so one left on by the previous showing
        // cannot appear ahead of its delay.
        Close.GameObject.SetActive(false);
        Root.GameObject.SetActive(true);
    }

    public void SetClosable(bool closable)
    {
        // This runs every frame, so the object is switched only when the state really changes.
        if (Close.GameObject.ActiveSelf != closable)
            Close.GameObject.SetActive(closable);
    }

    public void Hide() => Root.GameObject.SetActive(false);
}
