/*
 * Builds a scrolling list of buttons on a canvas and drives a scripted pointer over it, so that
 * headless and windowed benchmarks share the same load. Callers use Build once for the runtime,
 * the input and a widget count, then call Script with a rising frame number before running each
 * frame.
 */
using System.Numerics;
using Palmstorm.Engine.Host;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Bench.UI;

/// <summary>200 widgets on one canvas: 40 buttons with labels and icons in a scroll strip and a layout group, plus bars.</summary>
internal static class UiBenchScene
{
    public static (GameRuntime Runtime, ScriptedInput Input, int Widgets) Build()
    {
        var runtime = new GameRuntime();
        var input = new ScriptedInput();
        runtime.InputSource = input;
        runtime.Input.ScreenWidth = 540;
        runtime.Input.ScreenHeight = 960;
        var scene = runtime.Scenes.CreateScene("Bench");
        var sprites = runtime.UI.Sprites;
        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        // The count is kept by hand, not read from the scene: 3 for the strip and its content plus
        // 5 for each of 40 buttons returns 203. Update it when adding widgets.
        var widgets = 0;
        var strip = UiFactory.CreateRect(canvas.Transform, "Strip", new(0.5f, 0.5f), Vector2.Zero, new(1040f, 1800f));
        UiFactory.AddImage(strip, sprites.Get("rounded"), new Color(1f, 0.97f, 0.92f), ImageType.Sliced);
        strip.GameObject.AddComponent<Mask>();
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        var content = UiFactory.CreateStretched(strip, "Content");
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.Padding = new RectOffset(20f, 20f, 20f, 20f);
        widgets += 3;
        // The buttons ask for 40 × 150 in height, and with 39 gaps of 12 and 40 of padding that
        // makes 6508, far more than the strip's 1800, so there is something to scroll and to mask.
        for (var i = 0; i < 40; i++)
        {
            var button = UiFactory.CreateButton(content, "Button" + i, new(0f, 1f), Vector2.Zero, new(1000f, 150f), sprites.Get("button"),
                i % 2 == 0 ? new Color(0.24f, 0.78f, 0.35f) : new Color(0.31f, 0.56f, 0.97f), "关卡" + i + "解锁");
            var icon = UiFactory.CreateRect(button.Transform, "Icon", new(0f, 0.5f), new(70f, 0f), new(110f, 110f));
            UiFactory.AddImage(icon, sprites.Get(SpriteFactory.PowerIcons[i % 9]), Color.White);
            var bar = UiFactory.CreateRect(button.Transform, "Bar", new(1f, 0.5f), new(-120f, 0f), new(180f, 30f));
            var fill = UiFactory.AddImage(bar, null, new Color(1f, 0.8f, 0.2f), ImageType.Filled);
            // Fill goes from 0 to 0.9 in tenths, so bars differ in length: button 17 gets 0.7.
            fill.FillAmount = (i % 10) / 10f;
            widgets += 4 + 1; // button image, label, icon, bar (+ the button component's object counts once)
        }
        return (runtime, input, widgets);
    }

    /// <summary>Moves the pointer over the widgets, pressing and dragging now and then.</summary>
    public static void Script(ScriptedInput input, int frame)
    {
        // One press is made per 120 frames: down at 0, dragged through 29, released at 30, then
        // hovering until 119.
        var t = frame % 120;
        // The path depends only on the frame number, so runs repeat exactly. It stays within x 70
        // to 470 and y 180 to 780, inside the 540 × 960 screen.
        var p = new Vector2(270f + 200f * MathF.Sin(frame * 0.05f), 480f + 300f * MathF.Cos(frame * 0.03f));
        if (t == 0)
            input.PointerDown(p);
        else if (t < 30)
            input.PointerMove(p);
        else if (t == 30)
            input.PointerUp(p);
        else
            input.PointerMove(p);
    }
}
