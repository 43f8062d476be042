/*
 * Tests what AutoplayInput does when there is no fighting to do: press Enter, click a visible
 * button, or get out of a pause. World sets up the hub and the player and installs the autoplay as
 * the runtime's input source, so stepping the world is enough to make it act. Button listeners and
 * key states then show what it chose.
 */
using System.Numerics;
using Palmstorm.Engine.Input;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Launch;
using Palmstorm.Game.Rig;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Play;

/// <summary>The autoplay between fights: a level hub that is not launched, a rig, and what is on screen.</summary>
[Collection(GameStateCollection.Name)]
public class AutoplayInputTests
{
    /// <summary>
    /// The fixed seed makes the autoplay's choices repeat from run to run, which the press and
    /// click counts rely on.
    /// </summary>
    private static TestWorld World()
    {
        var world = new TestWorld();
        world.Add<Observer>("Core");
        world.Add<Player>("Player");
        world.Runtime.InputSource = new AutoplayInput(world.Runtime, seed: 3);
        return world;
    }

    /// <summary>
    /// Both buttons are anchored to the centre, so offsets of -200 and 200 keep them well apart and
    /// a click on one cannot land on the other.
    /// </summary>
    private static Button AddButton(Transform canvas, string name, string label, Vector2 position) =>
        UiFactory.CreateButton(canvas, name, new Vector2(0.5f, 0.5f), position, new Vector2(300, 120), null, Color.White, label);

    [Fact]
    public void WithNoButtonShownEnterIsPressedNowAndThenForOneFrameEach()
    {
        var world = World();
        var presses = 0;
        for (var f = 0; f < 300; f++)
        {
            world.Step();
            var input = world.Runtime.Input;
            if (input.GetKeyDown(Key.Enter))
                presses++;
            // Held exactly on the frames it went down: a key left down (or a press flag left set) would repeat it.
            Assert.Equal(input.GetKeyDown(Key.Enter), input.GetKey(Key.Enter));
        }
        // Over 300 frames this allows one press every 30 to 100 frames: regular, but not on every
        // frame.
        Assert.InRange(presses, 3, 10);
    }

    [Fact]
    public void AShownButtonIsClickedThroughThePointerInsteadOfEnter()
    {
        var world = World();
        var canvas = UiFactory.CreateCanvas(world.Scene, "LevelEnd").Transform;
        var next = AddButton(canvas, "NextButton", "下一关", new Vector2(0, -200));
        var hidden = AddButton(canvas, "HiddenOffer", "看视频", new Vector2(0, 200));
        // The hidden button keeps its listener, so a click that ignored visibility would be
        // counted.
        hidden.GameObject.SetActive(false);
        var nextClicks = 0;
        var hiddenClicks = 0;
        next.OnClick.AddListener(() => nextClicks++);
        hidden.OnClick.AddListener(() => hiddenClicks++);

        for (var f = 0; f < 300; f++)
        {
            world.Step();
            Assert.False(world.Runtime.Input.GetKey(Key.Enter));
        }

        Assert.InRange(nextClicks, 3, 10);
        Assert.Equal(0, hiddenClicks);
    }

    [Fact]
    public void InAPausedFightTheButtonThatLeadsBackIsClicked()
    {
        var world = World();
        world.Step();
        // Launches the level, so the autoplay is in a fight and not waiting at a start screen.
        Observer.Instance!.OnStartGame();
        var canvas = UiFactory.CreateCanvas(world.Scene, "Pause").Transform;
        var resume = AddButton(canvas, "Resume", "继续", Vector2.Zero);
        resume.OnClick.AddListener(() => world.Runtime.Time.TimeScale = 1f);
        // Only the button's listener sets the scale back to 1. The autoplay therefore has to keep
        // acting while game time stands still.
        world.Runtime.Time.TimeScale = 0f;

        world.Step(200);

        Assert.Equal(1f, world.Runtime.Time.TimeScale);
    }
}
