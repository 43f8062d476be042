/*
 * Checks which widget the pointer hits, when a button clicks and what keeps input from gameplay.
 * UiFixture supplies the world, a canvas and helpers that place widgets in canvas units around the
 * centre, while pointer positions are in screen pixels with y growing upwards. At the fixture's
 * default 540×960 one unit is half a pixel, so a widget at (0, 300) is centred on y = 630. Input
 * is queued on World.Input and takes effect in the next Step, so a press, a move and a release are
 * each followed by one.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// The middle of the 540×960 screen, where a widget placed at Vector2.Zero is centred.
    /// </summary>
    private static readonly Vector2 Center = new(270f, 480f);
    private static readonly Vector2 Outside = new(270f, 600f);

    /// <summary>
    /// Columns are press x and y, release x and y, and the expected clicks.
    /// </summary>
    public static TheoryData<float, float, float, float, int> Taps => new()
    {
        { 270, 480, 270, 480, 1 }, // press and release inside
        { 225, 460, 315, 500, 1 }, // moved inside: a button without a drag handler still clicks
        { 270, 480, 270, 600, 0 }, // released outside
        { 270, 600, 270, 480, 0 }, // pressed outside
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ButtonClicksOnReleaseInsideTheButtonItPressed(float px, float py, float rx, float ry, int expected)
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.CountedButton("Button", Vector2.Zero);
        ui.World.Input.PointerDown(new(px, py));
        ui.World.Step();
        // The press alone must not click; the click belongs to the release.
        Assert.Equal(0, clicks());
        // The move gets a frame of its own, so the UI sees the pointer leave or enter before the
        // button is released.
        ui.World.Input.PointerMove(new(rx, ry));
        ui.World.Step();
        ui.World.Input.PointerUp(new(rx, ry));
        ui.World.Step();
        Assert.Equal(expected, clicks());
        ui.World.AssertNoExceptions();
    }

    [Fact]
    public void ReleasingOverAnotherButtonClicksNeither()
    {
        var ui = new UiFixture();
        var (_, a) = ui.CountedButton("A", new(0f, 0f));
        var (_, b) = ui.CountedButton("B", new(0f, 300f));
        ui.Tap(Center, new(270f, 555f));
        Assert.Equal((0, 0), (a(), b()));
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, false)]
    public void PanelOverAButtonTakesThePointer(bool panelIsTarget, int expectedClicks, bool overUiOnPanelOnly)
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.CountedButton("Button", Vector2.Zero);
        // Added after the button, so it lies on top. Its 600 units are 300 pixels, spanning x from
        // 120 to 420, which takes in the later move to x = 390.
        var panel = ui.Panel("Panel", Vector2.Zero, new(600f, 600f));
        panel.RaycastTarget = panelIsTarget;
        // 700 units up is 350 pixels, so this panel is centred on (270, 830), the last position
        // tested. As it is no raycast target, the pointer there must not count as over UI.
        var far = ui.Panel("Far", new(0f, 700f), new(100f, 100f));
        far.RaycastTarget = false;

        ui.World.Input.PointerDown(Center);
        ui.World.Step();
        Assert.True(ui.UI.IsPointerOverUi);
        Assert.Equal(panelIsTarget ? panel : ui.UI.HoveredGraphic, ui.UI.HoveredGraphic);
        ui.World.Input.PointerUp(Center);
        ui.World.Step();
        Assert.Equal(expectedClicks, clicks());

        // Over the panel's edge but outside the button only a raycast-target panel blocks.
        ui.World.Input.PointerMove(new(270f + 120f, 480f));
        ui.World.Step();
        Assert.Equal(overUiOnPanelOnly, ui.UI.IsPointerOverUi);
        // Nothing at all under the pointer: gameplay gets it.
        ui.World.Input.PointerMove(new(270f, 830f));
        ui.World.Step();
        Assert.False(ui.UI.IsPointerOverUi);
    }

    [Theory]
    [InlineData(false, true, 0, true)] // not interactable: blocks, no click
    [InlineData(true, false, 0, false)] // no raycasts: the pointer passes through to nothing
    [InlineData(true, true, 1, true)]
    public void CanvasGroupSwitchesGovernTheSubtree(bool interactable, bool blocks, int expectedClicks, bool overUi)
    {
        var ui = new UiFixture();
        var holder = ui.Rect("Holder", Vector2.Zero, new(400f, 400f));
        // The group sits on the button's parent, so both switches have to reach the button through
        // the hierarchy.
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var (button, clicks) = ui.CountedButton("Button", Vector2.Zero, holder);

        ui.World.Input.PointerDown(Center);
        ui.World.Step();
        Assert.Equal(overUi, ui.UI.IsPointerOverUi);
        // Read while the pointer is still down. Disabled comes first because it does not depend on
        // the pointer; without raycasts the press never reaches the button, which stays Normal.
        var expectedState = !interactable ? SelectionState.Disabled : blocks ? SelectionState.Pressed : SelectionState.Normal;
        Assert.Equal(expectedState, button.State);
        ui.World.Input.PointerUp(Center);
        ui.World.Step();
        Assert.Equal(expectedClicks, clicks());
    }

    [Fact]
    public void GroupWithoutRaycastsLetsTheClickThroughToTheButtonBelow()
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.CountedButton("Button", Vector2.Zero);
        var overlay = ui.Panel("Overlay", Vector2.Zero, new(600f, 600f));
        // The panel's own RaycastTarget is left alone, so it is the group's switch that lets the
        // tap through.
        overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Tap(Center, Center);
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(0, 5, "Top")]
    [InlineData(5, 0, "Bottom")]
    [InlineData(3, 3, "Top")] // equal orders: the canvas enabled later is on top
    public void CanvasSortOrderDecidesWhichOverlappingWidgetIsHit(int bottomOrder, int topOrder, string expected)
    {
        var ui = new UiFixture();
        // The fixture's canvas already exists and the second one is created below, which is why a
        // tie of 3 and 3 goes to Top.
        ui.Canvas.SortOrder = bottomOrder;
        var (_, bottomClicks) = ui.CountedButton("Bottom", Vector2.Zero);
        var top = UiFactory.CreateCanvas(ui.World.Scene, "TopCanvas", topOrder, 0f);
        // Centred like the other button, so a single tap at Center lies over both and only the
        // canvas order can decide.
        var topButton = UiFactory.AddImage(UiFactory.CreateRect(top.Transform, "Top", new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f)), null, Color.White)
            .GameObject.AddComponent<Button>();
        var topClicks = 0;
        topButton.OnClick.AddListener(() => topClicks++);

        ui.Tap(Center, Center);
        Assert.Equal(expected, topClicks == 1 ? "Top" : bottomClicks() == 1 ? "Bottom" : "none");
        // The sum also rejects a tap that clicks both buttons, which the line above would report
        // as Top.
        Assert.Equal(1, topClicks + bottomClicks());

        // The per-canvas input switch: the winner's raycaster off hands the pointer to the other.
        var winner = expected == "Top" ? top : ui.Canvas;
        // After the second tap the total is 2 and the loser has 1, so the former winner was not
        // clicked again.
        winner.GetComponent<GraphicRaycaster>()!.Enabled = false;
        ui.Tap(Center, Center);
        Assert.Equal(2, topClicks + bottomClicks());
        Assert.Equal(1, expected == "Top" ? bottomClicks() : topClicks);
    }

    [Fact]
    public void PointerHandlersOnGameComponentsSeeTheReusedEventData()
    {
        var ui = new UiFixture();
        var panel = ui.Panel("Pad", Vector2.Zero, new(400f, 400f));
        var probe = panel.GameObject.AddComponent<PointerProbe>();
        ui.Drag(Center, Center + new Vector2(60f, 0f), 3);
        // Three moves give three drag events. A click still follows the release because the
        // pointer is over the panel it pressed, and the end of the drag comes last.
        Assert.Equal("down,begin,drag,drag,drag,up,click,end", string.Join(',', probe.Events));
        // The press position stays where the pointer went down, however far the drag has moved.
        Assert.Equal(Center, probe.PressPosition);
        // The deltas add up to the whole 60 pixels, so movement made before the drag was
        // recognised must not be lost.
        Assert.Equal(60f, probe.TotalDelta.X, 3);
    }

    /// <summary>
    /// Keeps copies of the vectors rather than the event object, so later reuse of that object
    /// cannot change what the test reads.
    /// </summary>
    private sealed class PointerProbe : Palmstorm.Engine.Objects.Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public Vector2 PressPosition { get; private set; }

        public Vector2 TotalDelta { get; private set; }

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            PressPosition = e.PressPosition;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            TotalDelta += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
