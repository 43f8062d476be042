/*
 * Checks that tweens started on UI components change their alpha and colour over time, and that
 * destroying the object ends a tween still running on it.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void ImagesAndGroupsFadeAndTintAndTheirTweensDieWithThem()
    {
        var w = new TestWorld();
        var canvas = UiFactory.CreateCanvas(w.Scene, "Canvas");
        var rect = UiFactory.CreateRect(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var image = UiFactory.AddImage(rect, null, Color.White);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var tweens = w.Runtime.Tweens;
        tweens.DefaultEase = Engine.Tweening.Ease.Linear;

        tweens.Fade(group, 0f, 1f);
        tweens.Tint(image, new Color(0f, 1f, 0f), 1f);
        // Thirty steps are half of the one-second tweens, so with linear easing alpha is near 0.5.
        // White to green takes red to about 0.5 and leaves green at 1.
        w.Step(30);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.InRange(image.Color.G, 0.99f, 1f);
        Assert.InRange(image.Color.R, 0.45f, 0.55f);

        var fade = tweens.Fade(image, 0f, 1f);
        // The fade has just started, so it can be inactive after five steps only because its
        // target is gone.
        w.Runtime.Destroy(rect.GameObject);
        w.Step(5);
        Assert.False(fade.IsActive);
        w.AssertNoExceptions();
    }
}
