/*
 * Checks how anchors, pivot, size and parent scale become screen rectangles and hit areas. Tests
 * change a RectTransform or the screen size, then call Step so that layout runs before screen
 * values are read. The canvas is 1080 units wide by default, which gives a scale of 0.5 on a
 * 540-pixel screen and 1 on a 1080-pixel one. Screen y grows upwards from the bottom edge.
 */
using System.Numerics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// First row: the pivot is the top left corner, 20 units right and 30 down, so at scale 0.5 it
    /// is at (10, 945). The height of 50 pixels hangs below it, which puts the lower edge at 895.
    /// </summary>
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // screen w, h, { anchorMin x,y, anchorMax x,y, pivot x,y, pos x,y, size x,y }, expected screen rect { x, y, w, h }
        { 540, 960, [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [10, 895, 100, 50] },
        { 1080, 2400, [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [20, 2270, 200, 100] },
        { 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 50, -100, 200], [25, 25, 490, 100] },
        { 1080, 2400, [0, 0, 1, 0, 0.5f, 0, 0, 50, -100, 200], [50, 50, 980, 200] },
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, -10, 40, 300, 80], [115, 500, 150, 40] },
        { 1080, 2400, [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, -10, 40, 300, 80], [230, 1240, 300, 80] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeGiveTheScreenRectangle(int width, int height, float[] s, float[] expected)
    {
        var ui = new UiFixture(width, height);
        var rt = ui.Rect("R", Vector2.Zero, Vector2.One);
        rt.AnchorMin = new(s[0], s[1]);
        rt.AnchorMax = new(s[2], s[3]);
        rt.Pivot = new(s[4], s[5]);
        rt.AnchoredPosition = new(s[6], s[7]);
        // SizeDelta adds to the span between the anchors. Stretched from 0 to 1, a width of -100
        // gives 1080 - 100 = 980 units, or 490 pixels at scale 0.5.
        rt.SizeDelta = new(s[8], s[9]);
        ui.World.Step();

        var r = rt.ScreenRect;
        Assert.Equal(expected[0], r.X, 2);
        Assert.Equal(expected[1], r.Y, 2);
        Assert.Equal(expected[2], r.Width, 2);
        Assert.Equal(expected[3], r.Height, 2);
        // The world position is the pivot in screen pixels.
        Assert.Equal(expected[0] + expected[2] * s[4], rt.Position.X, 2);
        Assert.Equal(expected[1] + expected[3] * s[5], rt.Position.Y, 2);
    }

    [Fact]
    public void ScreenResizeAndMatchHeightRescaleTheCanvas()
    {
        var ui = new UiFixture();
        // A match of 1 scales by height alone: 1080 / 1920 = 0.5625, where matching the width
        // would give 1.
        ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var rt = UiFactory.CreateRect(ui.Canvas.Transform, "TopRight", new(1f, 1f), new(-100f, -100f), new(100f, 100f));
        ui.World.Runtime.Input.ScreenWidth = 1080;
        ui.World.Runtime.Input.ScreenHeight = 1080;
        ui.World.Step();

        var scale = 1080f / 1920f;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // 100 units in from the corner are 56.25 pixels, so the pivot is at 1023.75 on both axes.
        Assert.Equal(1080f - 100f * scale, rt.Position.X, 2);
        Assert.Equal(1080f - 100f * scale, rt.Position.Y, 2);
    }

    [Fact]
    public void ChildrenFollowParentSizeScaleAndLocalPositionWrites()
    {
        var ui = new UiFixture();
        var parent = ui.Rect("Parent", Vector2.Zero, new(400f, 200f));
        // An inset of 10 on each side takes 20 off both dimensions: 400×200 becomes 380×180.
        var child = UiFactory.CreateStretched(parent, "Child", 10f);
        ui.World.Step();
        Assert.Equal(new Vector2(380f, 180f), child.Size);

        parent.SizeDelta = new(600f, 200f);
        // Scale shows in the screen rectangle but not in Size, which stays in the parent's units:
        // 600 - 20 = 580.
        parent.LocalScale = new(2f, 2f, 1f);
        ui.World.Step();
        Assert.Equal(580f, child.Size.X, 3);
        Assert.Equal(580f, child.ScreenRect.Width, 2); // 580 units × 2 × 0.5 pixels per unit

        // Moving through the plain transform moves the anchored position.
        child.LocalPosition += new Vector3(30f, 0f, 0f);
        Assert.Equal(new Vector2(30f, 0f), child.AnchoredPosition);
        // The resize forces a new layout, which would put the child back at 0 if the write had not
        // reached AnchoredPosition.
        parent.SizeDelta = new(700f, 200f);
        ui.World.Step();
        Assert.Equal(30f, child.LocalPosition.X, 3);
    }

    [Fact]
    public void RotatedRectanglesHitTestInTheirOwnFrame()
    {
        var ui = new UiFixture();
        var rt = ui.Rect("Bar", Vector2.Zero, new(400f, 40f));
        rt.LocalEulerAngles = new(0f, 0f, 90f);
        ui.World.Step();
        // 200×20 pixels turned upright around the screen centre (270, 480).
        Assert.True(rt.ContainsScreenPoint(new(270f, 570f)));
        // This point is 90 pixels to the right: within the unturned bar's half length of 100, but
        // outside the turned bar's half thickness of 10.
        Assert.False(rt.ContainsScreenPoint(new(360f, 480f)));
    }
}
