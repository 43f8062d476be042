/*
 * Builds the shared pieces of the in-window ads: a covering layer, an ad mark, text, a close
 * button and a mock picture. Each method creates its objects under the given parent through
 * UiFactory and keeps no state, so the caller owns what is returned. Layers and close buttons
 * start inactive, and the caller must activate them when they are due.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Ads;

/// <summary>The few widget shapes the in-window ads are built from, in one look.</summary>
internal static class AdViewKit
{
    /// <summary>
    /// Alpha 0.97 lets a trace of the game show through the layer.
    /// </summary>
    public static readonly Color Backdrop = new(0.055f, 0.07f, 0.125f, 0.97f);
    public static readonly Color TagColor = new(1f, 0.82f, 0.25f);
    public static readonly Color CloseColor = new(0.32f, 0.35f, 0.45f);
    public static readonly Color Accent = new(0.36f, 0.82f, 0.42f);
    public static readonly Color Muted = new(0.7f, 0.74f, 0.82f);

    /// <summary>A full-screen layer that takes every touch, hidden until shown.</summary>
    public static RectTransform Layer(RectTransform parent, string name, Color color)
    {
        var rt = UiFactory.CreateStretched(parent, name);
        UiFactory.AddImage(rt, null, color);
        rt.GameObject.SetActive(false);
        return rt;
    }

    /// <summary>The small "ad" mark every ad carries.</summary>
    public static void Tag(RectTransform parent, UiSprites sprites, string label, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        // Scale shrinks the pill and its font together, so 0.5 gives 60 by 28 with size 18 text;
        // position is used unscaled.
        var tag = UiFactory.CreateRect(parent, "Tag", anchor, position, new Vector2(120f, 56f) * scale);
        // Not a raycast target, so the mark does not take touches meant for what lies under it.
        UiFactory.AddImage(tag, sprites.Get("pill"), TagColor, ImageType.Sliced).RaycastTarget = false;
        var text = UiFactory.AddText(UiFactory.CreateStretched(tag, "Label"), label, 36f * scale, new Color(0.2f, 0.12f, 0.02f));
        text.Bold = true;
    }

    public static Text Label(RectTransform parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        // Anchored to the parent's middle, so position is an offset from there; size.X is the
        // width at which lines wrap.
        var text = UiFactory.AddText(UiFactory.CreateRect(parent, name, new Vector2(0.5f), position, size), content, fontSize, color);
        text.Wrap = true;
        return text;
    }

    public static RectTransform CloseButton(RectTransform parent, UiSprites sprites, string label)
    {
        var button = UiFactory.CreateButton(parent, "Close", new Vector2(1f, 1f), new Vector2(-140f, -90f), new Vector2(220f, 96f),
            sprites.Get("pill"), CloseColor, label, 46f);
        var rt = (RectTransform)button.Transform;
        // Hidden until the ad may be closed; AdInputShield.Hits also rejects an inactive button,
        // so it cannot be clicked early.
        rt.GameObject.SetActive(false);
        return rt;
    }

    /// <summary>A rounded panel with a play mark, standing in for the advertised picture.</summary>
    public static RectTransform Picture(RectTransform parent, UiSprites sprites, Vector2 position, Vector2 size, Color color)
    {
        var rt = UiFactory.CreateRect(parent, "Picture", new Vector2(0.5f), position, size);
        UiFactory.AddImage(rt, sprites.Get("rounded"), color, ImageType.Sliced);
        var disc = UiFactory.CreateRect(rt, "Disc", new Vector2(0.5f), Vector2.Zero, new Vector2(180f));
        UiFactory.AddImage(disc, sprites.Get("circle"), new Color(1f, 1f, 1f, 0.9f)).RaycastTarget = false;
        var play = UiFactory.CreateRect(disc, "Play", new Vector2(0.5f), new Vector2(8f, 0f), new Vector2(90f));
        // Reuses the panel's colour, so the play mark looks cut out of the pale disc.
        UiFactory.AddImage(play, sprites.Get("play"), color).RaycastTarget = false;
        return rt;
    }
}
