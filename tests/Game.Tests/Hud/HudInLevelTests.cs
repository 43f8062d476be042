/*
 * Runs the shipped Level1 scene through LevelRun and drives its HUD with pointer and key input.
 * One test starts the level from its button and checks which HUD parts exist before and after. The
 * other two unlock powers, start with Enter and drag the power strip, recording every OnChangeGun
 * call to see when a choice is made. Drag distances are measured from the live buttons, and the
 * pointer moves a little each frame so that the carousel sees a drag and not a jump.
 */
using System.Numerics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Play;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class HudInLevelTests
{
    [Fact]
    public void TheShippedHudStartsTheLevelFromItsButtonAndThenShowsThePowers()
    {
        var run = new LevelRun();
        run.WaitForScene("Level1");
        var start = run.All<StartButton>().Single();
        var carousel = run.Runtime.FindObjectOfType<GunButtonsHolder>();
        var bar = run.All<LevelProgressBar>().Single();
        var starts = 0;
        // Subscribed once the scene is up, since Observer.Instance belongs to it, and before any
        // press, so each start is counted.
        Observer.Instance!.OnStartGame += () => starts++;

        // The carousel cannot be found until the level is launched, which is why it is looked up
        // again after the press.
        Assert.Null(carousel);
        // The bar's maximum must agree with the number of enemies that the progress data lists for
        // this level.
        Assert.Equal(PlayerProgress.GetCurrentLevelEnemies().Length, (int)bar.MaxValue);
        Assert.False(run.All<BossHPBar>().Any(), "Level1 has no boss, so its bar is hidden");

        // A press beside the button starts nothing; a press on it starts the level.
        run.Input.PointerDown(new Vector2(30f, 480f));
        run.Step();
        run.Input.PointerUp();
        run.Step();
        Assert.Equal(0, starts);
        // The rectangle is read from the live button, so the press hits it wherever the layout has
        // put it.
        var r = ((RectTransform)start.Transform).ScreenRect;
        run.Input.PointerDown(r.Center);
        run.Step();
        run.Input.PointerUp(r.Center);
        // Extra frames let the start take effect before the button, the launch flag and the
        // carousel are checked.
        run.Step(3);

        Assert.Equal(1, starts);
        Assert.True(Observer.Instance.IsGameLaunched);
        Assert.False(start.GameObject.ActiveSelf);
        carousel = run.All<GunButtonsHolder>().Single();
        Assert.Contains(carousel.buttons, b => b.GunType == GunType.FireGun);
        Assert.Equal(0, run.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void DraggingTheShippedStripOneButtonOnChoosesThatPowerOnceAtTheEnd()
    {
        var run = new LevelRun();
        // The powers are unlocked in the store before the scene loads, so that the strip is built
        // with at least three buttons and there is something to drag to.
        foreach (var gun in new[] { GunType.LightningGun, GunType.TelekinesisGun, GunType.IceGun })
            run.Runtime.Preferences.SetGunUnlocked(gun, true);
        run.WaitForScene("Level1");
        var changes = new List<GunType>();
        Observer.Instance!.OnChangeGun += g => changes.Add(g);
        // Enter starts the level here, so no pointer press precedes the drag; the half second that
        // follows lets the strip settle before it is measured.
        run.Press(Palmstorm.Engine.Input.Key.Enter);
        var carousel = run.All<GunButtonsHolder>().Single();
        run.StepSeconds(0.5f);
        Assert.True(carousel.buttons.Length >= 3);
        // The distance between two neighbouring buttons, taken from their positions and used as
        // the unit for the pointer's travel.
        var one = carousel.buttons[1].Transform.Position.X - carousel.buttons[0].Transform.Position.X;

        // Press on the selected button and drag left by a little more than one button.
        var from = new Vector2(carousel.center!.Position.X, carousel.center.Position.Y);
        run.Input.PointerDown(from);
        run.Step();
        // Ten moves of 0.11 of a button each, one per frame, ending 1.1 buttons to the left. That
        // is past the next button but well short of the one after it.
        for (var i = 1; i <= 10; i++)
        {
            run.Input.PointerMove(from - new Vector2(one * 1.1f * i / 10f, 0f));
            run.Step();
        }
        Assert.True(carousel.dragging);
        // Passing over a button while the pointer is held must not choose it; the choice waits for
        // the release.
        Assert.Empty(changes);
        run.Input.PointerUp(from - new Vector2(one * 1.1f, 0f));
        run.Step();
        run.StepSeconds(1.5f);

        // Comparing the whole list proves both the power and that it was announced once. The strip
        // then rests at -200, one button's step from its start.
        Assert.Equal([carousel.buttons[1].GunType], changes);
        Assert.Equal(1, carousel.nearestButtonIndex);
        Assert.Equal(-200f, carousel.scrollPanel!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void ASecondDragSoonAfterTheFirstFollowsThePointerToItsOwnEnd()
    {
        var run = new LevelRun();
        foreach (var gun in new[] { GunType.LightningGun, GunType.TelekinesisGun, GunType.IceGun })
            run.Runtime.Preferences.SetGunUnlocked(gun, true);
        run.WaitForScene("Level1");
        var changes = new List<GunType>();
        Observer.Instance!.OnChangeGun += g => changes.Add(g);
        run.Press(Palmstorm.Engine.Input.Key.Enter);
        var carousel = run.All<GunButtonsHolder>().Single();
        run.StepSeconds(0.5f);
        Assert.True(carousel.buttons.Length >= 3);
        var one = carousel.buttons[1].Transform.Position.X - carousel.buttons[0].Transform.Position.X;
        var from = new Vector2(carousel.center!.Position.X, carousel.center.Position.Y);

        // The first drag: one button on, then let go.
        run.Input.PointerDown(from);
        run.Step();
        Drag(run, from, from - new Vector2(one * 1.1f, 0f), frames: 10);
        run.Input.PointerUp(from - new Vector2(one * 1.1f, 0f));
        run.Step();
        // Read straight after the release, before the strip has had time to glide, and checked at
        // the end with the other results.
        var first = carousel.nearestButtonIndex;
        // Short on purpose: the second press has to come while the first drag's delayed clear is
        // still pending.
        run.StepSeconds(0.3f);

        // The second, begun within the second: a little way, a pause past the first drag's delayed clear, then on.
        run.Input.PointerDown(from);
        run.Step();
        var halfway = from - new Vector2(one * 0.3f, 0f);
        Drag(run, from, halfway, frames: 5);
        run.StepSeconds(1f);
        // Both flags are captured while the pointer is still held. If the first drag's clear ended
        // this drag too, they would be false here.
        var stillFollowing = (carousel.dragging, carousel.searchNearestButton);
        var end = from - new Vector2(one * 1.1f, 0f);
        Drag(run, halfway, end, frames: 10);
        // Taken before the release, so it shows that the strip followed the pointer. The second
        // drag starts with button 1 in the centre, and 1.1 buttons further on is button 2.
        var followed = carousel.nearestButtonIndex;
        run.Input.PointerUp(end);
        run.Step();
        run.StepSeconds(1.5f);

        Assert.Equal(1, first);
        Assert.Equal((true, true), stillFollowing);
        Assert.Equal(2, followed);
        Assert.Equal([carousel.buttons[1].GunType, carousel.buttons[2].GunType], changes);
        Assert.Equal(2, carousel.nearestButtonIndex);
        Assert.Equal(-400f, carousel.scrollPanel!.AnchoredPosition.X, 1);
        Assert.False(carousel.searchNearestButton);
        // The choice also has to reach the preference store, not just the strip.
        Assert.Equal(carousel.buttons[2].GunType, run.Runtime.Preferences.GetLastSelectedGun());
    }

    /// <summary>
    /// Moves an already pressed pointer in equal parts, one frame each, and leaves pressing and
    /// releasing to the caller. With 10 frames the first move covers a tenth of the way and the
    /// last lands exactly on the end point.
    /// </summary>
    private static void Drag(LevelRun run, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            run.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            run.Step();
        }
    }
}
