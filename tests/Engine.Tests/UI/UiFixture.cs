/*
 * Gives the UI tests a small world to act on: helpers create rects, panels and buttons on one
 * canvas, and Tap and Drag play pointer input through the world's scripted input. Sizes and
 * positions of rects are in canvas units while pointer positions are in screen pixels, so at the
 * default size one pixel is two units.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

/// <summary>A headless world with a 540×960 screen and one canvas scaled from 1080×1920 (factor 0.5).</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        // The screen size is set before the canvas is created, so the canvas starts out with the
        // intended screen.
        World = new TestWorld();
        World.Runtime.Input.ScreenWidth = width;
        World.Runtime.Input.ScreenHeight = height;
        Canvas = UiFactory.CreateCanvas(World.Scene, "Canvas", 0, 0f);
    }

    public TestWorld World { get; }

    public Canvas Canvas { get; }

    public UiSystem UI => World.Runtime.UI;

    public RectTransform Rect(string name, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        UiFactory.CreateRect(parent ?? Canvas.RectTransform!, name, new(0.5f, 0.5f), position, size);

    public Image Panel(string name, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        UiFactory.AddImage(Rect(name, position, size, parent), null, Color.White);

    /// <summary>A 200×100 button (100×50 pixels) whose clicks are counted.</summary>
    public (Button Button, Func<int> Clicks) CountedButton(string name, Vector2 position, RectTransform? parent = null)
    {
        // The listener and the returned function capture the same local, so calling Clicks later
        // gives the current count, not the count at creation.
        var image = Panel(name, position, new(200f, 100f), parent);
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    public void Tap(Vector2 press, Vector2 release)
    {
        // Press and release go into separate frames, so the UI sees the pointer held down for one
        // frame.
        World.Input.PointerDown(press);
        World.Step();
        World.Input.PointerUp(release);
        World.Step();
    }

    /// <summary>Presses, moves in steps to the end point, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        World.Input.PointerDown(from);
        World.Step();
        // Counting from 1 to steps makes the last move land exactly on the end point; the float
        // cast avoids integer division, which would give 0 until the final step.
        for (var i = 1; i <= steps; i++)
        {
            World.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            World.Step();
        }
        World.Input.PointerUp(to);
        World.Step();
    }
}
