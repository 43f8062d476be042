using System.Globalization;
using System.Numerics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Rig;

[Collection(GameStateCollection.Name)]
public class PlayerInputTests
{
    // Frames of 1/32 s add up exactly: three held frames are 0.094 s, the fourth reaches the 0.1 s delay.
    private const float Frame = 1f / 32f;

    /// <summary>
    /// Plays a pointer script: "50x3" holds the pointer at 50 % of the screen height for three frames, "up" releases
    /// it for a frame; the script always ends with a release.
    /// </summary>
    private static string Play(string script)
    {
        var rig = new RigWorld(Frame);
        rig.StartGame();
        rig.Guns.StartCounting();
        var height = rig.World.Runtime.Input.ScreenHeight;
        foreach (var step in script.Split(' '))
        {
            if (step == "up")
            {
                rig.World.Input.PointerUp();
                rig.World.Step();
                continue;
            }
            var parts = step.Split('x');
            var percent = float.Parse(parts[0], CultureInfo.InvariantCulture);
            rig.World.Input.PointerDown(new Vector2(200f, height * percent / 100f));
            rig.World.Step(int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        rig.World.Input.PointerUp();
        rig.World.Step();
        rig.World.AssertNoExceptions();
        return rig.Guns.CallText;
    }

    [Theory]
    // A tap shorter than the delay: one tap shot asked for on the press, no continuous fire.
    [InlineData("50x3", "1:shot 0.1, 4:reset")]
    // A hold fires from the frame its held time reaches the delay, every frame until the release.
    [InlineData("50x6", "1:shot 0.1, 4:fire, 5:fire, 6:fire, 7:reset")]
    // The release clears the held time: two short taps never add up to a hold.
    [InlineData("50x3 up 50x3", "1:shot 0.1, 4:reset, 5:shot 0.1, 8:reset")]
    // The bottom fifth belongs to the power buttons: nothing fires there, but the release still resets.
    [InlineData("10x6", "7:reset")]
    [InlineData("19.9x6", "7:reset")]
    [InlineData("20x6", "1:shot 0.1, 4:fire, 5:fire, 6:fire, 7:reset")]
    // Sliding into the strip pauses the held time without a reset; sliding out goes on from where it was.
    [InlineData("50x2 10x4 50x2", "1:shot 0.1, 8:fire, 9:reset")]
    // Pressed on the buttons: no tap shot, but a hold that leaves the strip still counts up to fire.
    [InlineData("10x2 50x4", "6:fire, 7:reset")]
    public void PointerScriptsBecomeTapShotsHoldFireAndResets(string script, string expected)
    {
        Assert.Equal(expected, Play(script));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BeforeTheStartOrWithoutACurrentGunThePointerDoesNothing(bool started, bool hasGun)
    {
        var rig = new RigWorld(Frame);
        rig.World.Step();
        if (started)
            Observer.Instance!.OnStartGame();
        rig.Guns.HasCurrentGun = hasGun;

        rig.World.Input.PointerDown(new Vector2(200f, 500f));
        rig.World.Step(6);
        rig.World.Input.PointerUp();
        rig.World.Step();

        Assert.Empty(rig.Guns.Calls);
    }

    [Fact]
    public void AfterTheLevelIsLostTheRigStopsFiring()
    {
        var rig = new RigWorld(Frame);
        rig.StartGame();
        rig.Guns.StartCounting();
        rig.World.Input.PointerDown(new Vector2(200f, 500f));
        rig.World.Step(4);

        Observer.Instance!.CallOnLoseLevel();
        rig.World.Step(3);
        rig.World.Input.PointerUp();
        rig.World.Step();

        Assert.Equal("1:shot 0.1, 4:fire", rig.Guns.CallText);
    }
}
