/*
 * Checks which on-screen point ButtonPicker offers for a press, on a canvas built by hand in a
 * TestWorld. One test sets two pressable buttons among others that are locked, faded, clear or
 * covered, and counts many picks; the other shows that a hidden button gives no pick. The world
 * must be stepped after the buttons are made and before the picker looks.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class ButtonPickerTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void OnlyPressableButtonsArePickedAndMostlyTheOneThatLeadsOn()
    {
        var world = new TestWorld();
        var canvas = UiFactory.CreateCanvas(world.Scene, "LevelEnd").Transform;
        Button Add(string name, string label, float y) =>
            UiFactory.CreateButton(canvas, name, Centre, new Vector2(0, y), new Vector2(300, 100), null, Color.White, label);
        // This button and the next share the name "Button", so only their labels can tell the
        // picker which one leads on.
        var next = Add("Button", "下一关", -300);
        var offer = Add("Button", "看视频", -100);
        Add("Locked", "解锁", 100).Interactable = false;
        var faded = Add("Faded", "继续", 300);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // A clear patch, as the developer window's hidden trigger is.
        Add("Clear", "", -500).GetComponent<Graphic>()!.Color = new Color(1f, 1f, 1f, 0f);
        // A panel drawn over this one takes its touches.
        var covered = Add("Covered", "重新开始", 500);
        UiFactory.AddImage(UiFactory.CreateRect(canvas, "Cover", Centre, new Vector2(0, 500), new Vector2(400, 160)), null, Color.White);
        world.Step();

        var picker = new ButtonPicker(world.Runtime);
        var random = new GameRandom(9);
        // Keyed by height, because the buttons differ only in their vertical place.
        var picks = new Dictionary<float, int>();
        // Of 400 picks about 300 go straight to the leading-on button and half of the other 100 as
        // well, so about 350 are expected; the range leaves 30 either way for chance.
        for (var i = 0; i < 400; i++)
        {
            Assert.True(picker.TryPick(random, out var point));
            picks[point.Y] = picks.GetValueOrDefault(point.Y) + 1;
        }

        var nextY = ((RectTransform)next.Transform).ScreenRect.Center.Y;
        var offerY = ((RectTransform)offer.Transform).ScreenRect.Center.Y;
        Assert.Equal(new[] { nextY, offerY }.Order(), picks.Keys.Order());
        // Three in four go to the leading-on button, and half of the rest.
        Assert.InRange(picks[nextY], 320, 380);
        // LeadsOn holds for the covered button too, so it does not depend on whether the button
        // can be pressed.
        Assert.True(picker.LeadsOn(covered));
        Assert.False(picker.LeadsOn(offer));
    }

    [Fact]
    public void NothingIsPickedWhenNoButtonIsShown()
    {
        var world = new TestWorld();
        var canvas = UiFactory.CreateCanvas(world.Scene, "Hud").Transform;
        UiFactory.CreateButton(canvas, "Start", Centre, Vector2.Zero, new Vector2(300, 100), null, Color.White, "开始").GameObject.SetActive(false);
        world.Step();

        Assert.False(new ButtonPicker(world.Runtime).TryPick(new GameRandom(1), out _));
    }
}
