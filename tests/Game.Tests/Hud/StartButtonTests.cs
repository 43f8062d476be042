/*
 * Tests the start button together with the desktop controls, which have a key start of their own.
 * Level wakes both and records every OnStartGame call in a list, so a test can tell one start from
 * two and from none.
 */
using Palmstorm.Engine.Input;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Hud;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hud;

[Collection(GameStateCollection.Name)]
public class StartButtonTests
{
    private static (HudWorld World, Button Button, DesktopControls Desktop, List<string> Starts) Level()
    {
        var world = new HudWorld();
        // Added before Wake, so that the controls are already there for the button to find when it
        // comes to life.
        var desktop = world.World.Add<DesktopControls>("Desktop");
        var button = world.Button("Start", new(0f, -200f));
        button.GameObject.AddComponent<StartButton>();
        world.Wake();
        var starts = new List<string>();
        world.Observer.OnStartGame += () => starts.Add("start");
        return (world, button, desktop, starts);
    }

    [Fact]
    public void ClickingStartsTheLevelOnceAndHidesTheButton()
    {
        var (world, button, _, starts) = Level();

        world.Click(button);
        // The second click falls where the button was, and Enter follows; with the level launched
        // and the button hidden, neither may add another start.
        world.Click(button);
        world.World.Input.KeyDown(Key.Enter);
        world.World.Step();

        Assert.Equal(["start"], starts);
        Assert.True(world.Observer.IsGameLaunched);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Contains(world.World.Errors, e => e == "StartGame ==== 1");
    }

    [Fact]
    public void TheButtonReplacesTheKeyStartAndAClickElsewhereStartsNothing()
    {
        var (world, _, desktop, starts) = Level();
        // The controls' own key start is off once the button is awake. Enter still starts the
        // level below, so that start comes from elsewhere, and only once.
        Assert.False(desktop.startWithKey);

        // A point far from the 160 by 160 button; pressing and releasing there must not count as a
        // click.
        world.World.Input.PointerDown(new(20f, 900f));
        world.World.Step();
        world.World.Input.PointerUp();
        world.World.Step();
        Assert.Empty(starts);

        world.World.Input.KeyDown(Key.Enter);
        world.World.Step();
        Assert.Equal(["start"], starts);
    }
}
