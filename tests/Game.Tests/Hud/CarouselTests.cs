/*
 * Exercises the strip of power buttons from the start of a level to its end. Started writes the
 * unlocks and the last selection to the preferences, wakes the world and raises the start event,
 * which brings up the hidden carousel. The tests then click, drag or step with the arrows. They
 * check the selected index, the panel's position and the recorded gun changes. Buttons sit 200
 * units apart, so centring index i puts the panel at X = -200 × i.
 */
using System.Numerics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class CarouselTests
{
    private static readonly GunType[] AllPowers = Enum.GetValues<GunType>();

    private static (HudWorld World, GunButtonsHolder Holder) Started(GunType lastSelected = GunType.FireGun, params GunType[] unlocked)
    {
        var world = new HudWorld();
        // Preferences must be filled before Wake and the start event, since the carousel takes its
        // shown buttons and selection from them.
        foreach (var gun in unlocked)
            world.World.Runtime.Preferences.SetGunUnlocked(gun, true);
        world.World.Runtime.Preferences.SetLastSelectedGun(lastSelected);
        var holder = world.Carousel(AllPowers);
        world.Wake();
        Assert.False(holder.GameObject.ActiveSelf);
        world.Observer.OnStartGame();
        world.World.Step();
        return (world, holder);
    }

    private static Color ColorOf(GunButton b) => b.button!.TargetGraphic!.Color;

    [Theory]
    [InlineData("", "FireGun LightningGun TelekinesisGun")]
    [InlineData("PoisonGun", "FireGun LightningGun TelekinesisGun PoisonGun")]
    [InlineData("IceGun InflationGun", "FireGun LightningGun TelekinesisGun IceGun InflationGun")]
    public void OnlyFreeAndOwnedPowersAreShownSideBySideWithoutGaps(string owned, string shown)
    {
        // Dropping empty entries turns "" into an empty list; otherwise Enum.Parse would be given
        // an empty name and throw.
        var unlocked = owned.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<GunType>).ToArray();
        var (world, holder) = Started(GunType.FireGun, unlocked);

        Assert.True(holder.GameObject.ActiveSelf);
        Assert.Equal(shown, string.Join(" ", holder.buttons.Select(b => b.GunType)));
        for (var i = 0; i < holder.buttons.Length; i++)
            Assert.Equal(200f * i, holder.buttons[i].RectTransform!.AnchoredPosition.X);
        // tempButtons also contains the powers left out of the strip, and those have to be
        // inactive.
        foreach (var b in holder.tempButtons)
            Assert.Equal(holder.buttons.Contains(b), b.GameObject.ActiveSelf);
        world.World.AssertNoExceptions();
    }

    /// <summary>
    /// With poison owned, four powers are shown at indices 0 to 3, so the left arrow goes at index
    /// 0 and the right one at index 3.
    /// </summary>
    [Theory]
    [InlineData(GunType.FireGun, 0, false, true)]
    [InlineData(GunType.LightningGun, 1, true, true)]
    [InlineData(GunType.PoisonGun, 3, true, false)]
    public void TheStoredPowerIsSelectedAtTheStartAndTheArrowsShowWhereThereIsMore(GunType stored, int index, bool left, bool right)
    {
        var (_, holder) = Started(stored, GunType.PoisonGun);

        Assert.Equal(index, holder.nearestButtonIndex);
        for (var i = 0; i < holder.buttons.Length; i++)
            Assert.Equal(i == index ? Color.White : new Color(1f / 3f, 1f / 3f, 1f / 3f, 1f), ColorOf(holder.buttons[i]));
        Assert.Equal(left, holder.leftArrow!.GameObject.ActiveSelf);
        Assert.Equal(right, holder.rightArrow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStripSnapsTheSelectionToTheCentreAndButtonsShrinkWithDistance()
    {
        var (world, holder) = Started(GunType.TelekinesisGun, GunType.IceGun, GunType.StoneGun);
        world.World.StepSeconds(1.5f);

        Assert.Equal(-400f, holder.scrollPanel!.AnchoredPosition.X, 1);
        var centreX = holder.center!.Position.X;
        foreach (var b in holder.buttons)
        {
            // Scale falls linearly from 1.2 at a distance of 10 or less to 0.7 at 150 or more; at
            // 80, for example, it is 1.2 - 70/140 × 0.5 = 0.95.
            var distance = Math.Clamp(MathF.Abs(b.Transform.Position.X - centreX), 10f, 150f);
            var expected = 1.2f - (distance - 10f) / 140f * 0.5f;
            Assert.Equal(expected, b.Transform.LocalScale.X, 3);
        }
        Assert.Equal(1.2f, holder.buttons[2].Transform.LocalScale.X, 3);
        Assert.Equal(0.7f, holder.buttons[4].Transform.LocalScale.X, 3);
        // The direct neighbour must fall strictly between the two limits, which shows that the
        // scale is graded and not just two sizes.
        Assert.InRange(holder.buttons[3].Transform.LocalScale.X, 0.71f, 1.19f);
    }

    [Fact]
    public void ArrowsStepThroughTheShownPowersAndStopAtTheEnds()
    {
        var (world, holder) = Started(GunType.FireGun, GunType.IceGun);

        world.Click(holder.rightArrow!);
        world.Click(holder.rightArrow!);
        world.World.StepSeconds(1f);
        Assert.Equal(new[] { GunType.LightningGun, GunType.TelekinesisGun }, world.Changes);
        Assert.Equal(GunType.TelekinesisGun, world.World.Runtime.Preferences.GetLastSelectedGun());
        Assert.Equal(-400f, holder.scrollPanel!.AnchoredPosition.X, 1);

        holder.SwitchGunByArrow(1);
        // The step before reached index 3, the last one, so this step must neither move the
        // selection nor record a fourth change.
        holder.SwitchGunByArrow(1);
        Assert.Equal(3, holder.nearestButtonIndex);
        Assert.False(holder.rightArrow!.GameObject.ActiveSelf);
        Assert.Equal(GunType.IceGun, world.Changes[^1]);
        Assert.Equal(3, world.Changes.Count);
    }

    [Fact]
    public void PressingTheStoredPowerRaisesNothing()
    {
        var (world, holder) = Started(GunType.LightningGun);
        var selected = new List<GunType>();
        world.Observer.OnPlayerSelectedGun += g => selected.Add(g);

        // Button 1 is the stored power, so this click is ignored and the next one accounts for the
        // single entry in both lists.
        world.Click(holder.buttons[1]);
        world.Click(holder.buttons[0]);

        Assert.Equal(new[] { GunType.FireGun }, world.Changes);
        Assert.Equal(new[] { GunType.FireGun }, selected);
        Assert.Equal(0, holder.nearestButtonIndex);
    }

    [Fact]
    public void ADragEndingBetweenTwoButtonsChoosesTheLaterOnceAndGlidesToIt()
    {
        var (world, holder) = Started(GunType.FireGun);
        holder.StartDrag();
        // Exactly between the second and third button.
        holder.scrollPanel!.AnchoredPosition = new Vector2(-300f, holder.scrollPanel.AnchoredPosition.Y);
        // The nearest button is searched for during a frame. At -300 the panel is 100 from both
        // index 1 (-200) and index 2 (-400), and the tie goes to the higher index.
        world.World.Step();

        Assert.Equal(2, holder.nearestButtonIndex);
        // Both buttons are equally near, so both are lit, although one index is selected.
        Assert.Equal(Color.White, ColorOf(holder.buttons[1]));
        Assert.Equal(Color.White, ColorOf(holder.buttons[2]));
        // Dragging moves the highlight without choosing a power; the change is raised once the
        // drag has stopped.
        Assert.Empty(world.Changes);

        holder.StopDrag();
        world.World.StepSeconds(1.5f);

        Assert.Equal(new[] { GunType.TelekinesisGun }, world.Changes);
        Assert.Equal(-400f, holder.scrollPanel.AnchoredPosition.X, 1);
        Assert.False(holder.searchNearestButton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCarouselHidesWhenTheLevelEnds(bool won)
    {
        // Started has already raised the start event that shows the carousel, so finding it
        // inactive afterwards is down to the win or lose event.
        var (world, holder) = Started();

        if (won)
            world.Observer.OnWinLevel();
        else
            world.Observer.OnLoseLevel();

        Assert.False(holder.GameObject.ActiveSelf);
    }
}
