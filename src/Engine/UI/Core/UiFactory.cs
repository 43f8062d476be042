/*
 * Creates objects with rect transforms and hangs widget components on them, returning the new
 * piece so that callers can go on setting it. CreateButton is built from the other helpers:
 * CreateRect for its rectangle, AddImage for the background, then CreateStretched and AddText for
 * the label. A parent must exist before its children, because the scene is taken from the parent's
 * object.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.UI;

/// <summary>Shortcuts for building widget trees in code (tests, tools, the showcase).</summary>
public static class UiFactory
{
    /// <summary>A screen canvas with a 1080×1920 reference scaler and a raycaster.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = scene.CreateObject(name, null, rectTransform: true);
        // The scaler and its match value come before the canvas, because Canvas.OnEnable looks the
        // scaler up and computes the scale there. The raycaster can follow, since its own OnEnable
        // finds the canvas.
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rect transform child: anchored at <paramref name="anchor"/> (both anchors), pivot in the middle.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent, rectTransform: true);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // With both anchors on one point the size delta is the size itself, whatever the parent
        // measures.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent, rectTransform: true);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The anchors span the parent, so the delta is added to the parent's size: inset 8 gives
        // -16, and an 820×64 parent yields 804×48.
        rt.SizeDelta = new Vector2(-2f * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image AddImage(RectTransform rt, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    public static Text AddText(RectTransform rt, string content, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button with a background image and a centred label child ("Label").</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? background, Color color, string label, float fontSize = 48f)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        // Only a sprite with a border is sliced; a missing or borderless one falls back to Simple.
        AddImage(rt, background, color, background != null && background.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
        var button = rt.GameObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        // An empty label creates no child at all; null throws here.
        if (label.Length > 0)
        {
            var labelRect = CreateStretched(rt, "Label", 8f);
            var text = AddText(labelRect, label, fontSize, Color.White);
            text.OutlineColor = new Color(0f, 0f, 0f, 0.55f);
            text.OutlineWidth = 3f;
            text.Bold = true;
        }
        return button;
    }
}
