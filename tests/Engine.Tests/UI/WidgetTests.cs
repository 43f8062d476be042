/*
 * Exercises the interactive widgets, layout groups and UiEvent without opening a window. Most
 * tests build a widget in a UiFixture, drive it from code or by simulated taps, drags and typing,
 * step the world, and then compare values, positions and the calls collected by listeners. Layout
 * and input take effect when the world steps, so a step or a Tap comes between a change and the
 * checks that depend on it. Expected screen positions are canvas units times 0.5.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void ToggleFromCodeFiresItsHandlerAndClicksFlipIt()
    {
        var ui = new UiFixture();
        var image = ui.Panel("Toggle", Vector2.Zero, new(200f, 100f));
        var check = ui.Panel("Check", Vector2.Zero, new(50f, 50f), image.RectTransform);
        var toggle = image.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        toggle.IsOn = true;
        toggle.IsOn = true; // no change, no call
        // Turns the toggle off and hides the check mark without a call, so the list still holds
        // the single true.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
        Assert.False(check.Enabled);

        // (270, 480) is the screen centre, where the toggle sits.
        ui.Tap(new(270f, 480f), new(270f, 480f));
        Assert.Equal([true, true], seen);
        Assert.True(toggle.IsOn && check.Enabled);

        // Replacing the event drops the old listeners.
        var replaced = 0;
        toggle.OnValueChanged = new UiEvent<bool>();
        toggle.OnValueChanged.AddListener(_ => replaced++);
        toggle.IsOn = false;
        // The old list stays at two entries because its listener belonged to the replaced event.
        Assert.Equal(2, seen.Count);
        Assert.Equal(1, replaced);
    }

    [Fact]
    public void HorizontalLayoutPlacesChildrenWithPaddingSpacingAndAlignment()
    {
        var ui = new UiFixture();
        var row = ui.Rect("Row", Vector2.Zero, new(1000f, 200f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(20f, 20f, 10f, 10f);
        group.Spacing = 30f;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        // The far-off start position shows that the layout group overwrites what a child was
        // given.
        var a = ui.Rect("A", new(999f, 999f), new(100f, 50f), row);
        var b = ui.Rect("B", Vector2.Zero, new(200f, 80f), row);
        var hidden = ui.Rect("Hidden", Vector2.Zero, new(500f, 80f), row);
        hidden.GameObject.SetActive(false);
        var c = ui.Rect("C", Vector2.Zero, new(100f, 50f), row);
        ui.World.Step();

        // Content 100 + 30 + 200 + 30 + 100 = 460 wide, centred in 960 inside the padding.
        var left = row.ScreenRect.X + (20f + (960f - 460f) / 2f) * 0.5f;
        Assert.Equal(left, a.ScreenRect.X, 2);
        Assert.Equal(left + 130f * 0.5f, b.ScreenRect.X, 2);
        Assert.Equal(left + 360f * 0.5f, c.ScreenRect.X, 2);
        Assert.Equal(row.ScreenRect.Center.Y, a.ScreenRect.Center.Y, 2);
        Assert.Equal(row.ScreenRect.Center.Y, b.ScreenRect.Center.Y, 2);

        // Re-activating a child re-flows the row.
        hidden.GameObject.SetActive(true);
        ui.World.Step();
        // 990 units of content overflow the 960 inside: the centred row starts 15 units early.
        Assert.Equal(row.ScreenRect.X + (20f - 15f + 890f) * 0.5f, c.ScreenRect.X, 2);
    }

    [Fact]
    public void VerticalLayoutWithControlAndExpandSharesTheHeight()
    {
        var ui = new UiFixture();
        var column = ui.Rect("Column", Vector2.Zero, new(300f, 620f));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // Two gaps of 10 leave 600 of the 620 units, so each of the three items gets 200 and their
        // tops are 210 units apart. The 10×10 start size is replaced because the group controls
        // both directions.
        group.Spacing = 10f;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        var items = new RectTransform[3];
        for (var i = 0; i < 3; i++)
            items[i] = ui.Rect("Item" + i, Vector2.Zero, new(10f, 10f), column);
        ui.World.Step();

        var top = column.ScreenRect.YMax;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(300f, 200f), items[i].Size);
            Assert.Equal(top - i * 210f * 0.5f, items[i].ScreenRect.YMax, 2);
        }
    }

    [Fact]
    public void ScrollStripDragRaisesBeginAndEndMovesContentAndCancelsTheButtonClick()
    {
        var ui = new UiFixture();
        var strip = ui.Panel("Strip", Vector2.Zero, new(1000f, 300f));
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        var content = ui.Rect("Content", Vector2.Zero, new(2000f, 300f), strip.RectTransform);
        scroll.Content = content;
        // The button sits at the centre of the content, right under the point where the drag
        // begins, so the press reaches the button before the strip takes over.
        var (_, clicks) = ui.CountedButton("Item", Vector2.Zero, content);
        var begins = 0;
        var ends = 0;
        scroll.DragBegan.AddListener(_ => begins++);
        scroll.DragEnded.AddListener(_ => ends++);

        // 100 pixels to the left in 5 steps = 200 canvas units.
        ui.Drag(new(270f, 480f), new(170f, 480f), 5);
        Assert.Equal((1, 1), (begins, ends));
        // The content is 1000 units wider than the strip, so a shift of 200 stays within its range
        // and is not held back at an edge.
        Assert.Equal(-200f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(0, clicks());
        Assert.False(scroll.IsDragging);

        // A tap without moving still reaches the button inside the strip.
        var item = content.GetChild(0) as RectTransform;
        // The drag moved the item, so its present position is read instead of tapping the centre
        // again. The begin and end counts stay at one, as a tap without movement is not a drag.
        ui.Tap(item!.Position.AsVector2(), item.Position.AsVector2());
        Assert.Equal(1, clicks());
        Assert.Equal((1, 1), (begins, ends));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StripWithInertiaGlidesOnAfterReleaseAndSlowsDown(bool inertia)
    {
        var ui = new UiFixture();
        var strip = ui.Panel("Strip", Vector2.Zero, new(1000f, 300f));
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Inertia = inertia;
        var content = ui.Rect("Content", Vector2.Zero, new(2000f, 300f), strip.RectTransform);
        scroll.Content = content;
        ui.Drag(new(270f, 480f), new(170f, 480f), 5);
        // Drag ends with a step after the release, so this is the position once the release has
        // been handled.
        var atRelease = content.AnchoredPosition.X;
        ui.World.Step(10);
        var after10 = content.AnchoredPosition.X;
        ui.World.Step(10);
        var after20 = content.AnchoredPosition.X;
        if (!inertia)
        {
            // Without inertia the content must not move at all, hence the exact comparison.
            Assert.Equal(atRelease, after20);
            return;
        }
        Assert.True(after10 < atRelease - 20f, $"no glide: {atRelease} -> {after10}");
        // The first ten frames must cover more distance than the next ten.
        Assert.True(atRelease - after10 > after10 - after20, "the glide does not slow down");
        scroll.StopMovement();
        var stopped = content.AnchoredPosition.X;
        ui.World.Step(5);
        Assert.Equal(stopped, content.AnchoredPosition.X);
    }

    [Fact]
    public void SliderClampsAndStretchesItsFill()
    {
        var ui = new UiFixture();
        var bar = ui.Panel("Slider", Vector2.Zero, new(400f, 40f));
        var fill = UiFactory.CreateStretched(bar.RectTransform!, "Fill");
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.Value = 25f;
        slider.Value = 2.5f;
        ui.World.Step();
        // 25 is clamped to the maximum before listeners hear of it, so they receive 10. A value of
        // 2.5 out of 10 then fills a quarter of the 400 units.
        Assert.Equal([10f, 2.5f], changes);
        Assert.Equal(100f, fill.Size.X, 3);

        // Pressing at three quarters of the bar sets the value there.
        ui.Tap(new(270f + 50f, 480f), new(270f + 50f, 480f));
        Assert.Equal(7.5f, slider.Value, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the first two rows keep three and four characters.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "a1b2-3", "123")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c!9", "abc9")]
    [InlineData(ContentType.Standard, 4, "hello", "hell")]
    public void InputFieldTakesFilteredTypingAfterAClick(ContentType type, int limit, string typed, string expected)
    {
        var ui = new UiFixture();
        var box = ui.Panel("Input", Vector2.Zero, new(400f, 100f));
        var label = UiFactory.AddText(UiFactory.CreateStretched(box.RectTransform!, "Text"), "", 40f, Mathematics.Color.Black);
        var field = box.GameObject.AddComponent<InputField>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.TextComponent = label;
        var changes = 0;
        field.OnValueChanged.AddListener(_ => changes++);

        // Typing before the field has focus is dropped, not kept for later; otherwise an x would
        // turn up in the Standard case.
        ui.World.Input.Type("x");
        ui.World.Step();
        Assert.Equal("", field.Text); // not focused yet
        ui.Tap(new(270f, 480f), new(270f, 480f));
        Assert.True(field.IsFocused);
        ui.World.Input.Type(typed);
        ui.World.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, label.Content);

        // The key is held for a single frame and removes one character.
        ui.World.Input.KeyDown(Key.Backspace);
        ui.World.Step();
        ui.World.Input.KeyUp(Key.Backspace);
        ui.World.Step();
        Assert.Equal(expected[..^1], field.Text);
        // One call for the typed batch, whatever its length, and one for the backspace.
        Assert.Equal(2, changes);

        // A press elsewhere ends editing.
        ui.Tap(new(270f, 900f), new(270f, 900f));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ListenersMayRemoveThemselvesWhileTheEventRuns()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself and remove the
        // very delegate that was added.
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            e.RemoveListener(first!);
        };
        e.AddListener(first);
        e.AddListener(() => calls.Add("second"));
        e.Invoke();
        e.Invoke();
        // Removing the first listener during the first call must not make that call skip the
        // second one; the second Invoke then reaches the second listener alone.
        Assert.Equal(["first", "second", "second"], calls);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }
}
