/*
 * Drives a GunsHolder through HolderRig and checks which gun is current, which guns are visible,
 * where they stand and what lands in the static GunsHolder.useGuns list. Time moves only when a
 * test steps rig.World, in frames of 0.02 s, so values seen halfway through a switch are read into
 * locals and asserted later. Switches are asked for either through the Observer or by calling
 * ChangeGun on the holder, and the probe guns record their fires, resets and shots.
 */
using System.Numerics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns;

/// <summary>
/// GunsHolder.useGuns is static, and xUnit does not run tests of one collection side by side, so no
/// other test in this collection can change the list between a step and its assertion.
/// </summary>
[Collection(GameStateCollection.Name)]
public class GunsHolderTests
{
    /// <summary>
    /// The rig has guns numbered 0, 2 and 3. A stored 2 is found, while no stored value and a
    /// stored 8, which matches none of the three, both end at the first gun, FireGun.
    /// </summary>
    [Theory]
    [InlineData(null, GunType.FireGun)]
    [InlineData(2, GunType.TelekinesisGun)]
    [InlineData(8, GunType.FireGun)]
    public void AtCreationTheStoredGunOrTheFirstOneIsCurrentAtOnceAndTheOthersStayHidden(int? stored, GunType expected)
    {
        var rig = new HolderRig(stored);

        Assert.Equal(expected, rig.Holder.CurrentGun!.GunType);
        Assert.Equal([expected], rig.Shown);
        // Each entry is written as a comma and the gun's number, even into an empty list, so
        // FireGun alone reads ",0".
        Assert.Equal("," + (int)expected, GunsHolder.useGuns);
        Assert.All(rig.Guns.Values, g => Assert.True(g.followMouse));
        Assert.All(rig.Guns.Values, g => Assert.Equal(0, g.Resets));
        rig.World.StepSeconds(0.22f);
        Near.Equal(HolderRig.Rest, rig.Holder.CurrentGun.Transform.LocalPosition);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void ASwitchLowersTheOldGunForAFifthOfASecondThenRaisesTheNewOneFromWhereItWasLeft()
    {
        var rig = new HolderRig();
        // Lets the opening rise finish, so that the lowering measured below starts from Rest.
        rig.World.StepSeconds(0.3f);
        var fire = rig.Guns[GunType.FireGun];

        rig.Observer.OnChangeGun(GunType.IceGun);
        // Five frames are 0.1 s, half of the lowering. With linear easing the gun is then 1.5 of
        // its 3 units down, in the middle of the 1.2 to 1.8 band.
        rig.World.Step(5);
        var fireHalfwayDown = fire.Transform.LocalPosition.Y;
        var stillCurrent = rig.Holder.CurrentGun;
        // Counts the five frames already stepped. If ice never becomes current the helper returns
        // -1, which gives 4 frames or 0.08 s and fails the range check below.
        var framesToIce = 5 + rig.FramesUntilCurrentIs(GunType.IceGun);

        Assert.Equal(1, fire.Resets);
        Assert.Same(fire, stillCurrent);
        Assert.InRange(fireHalfwayDown, HolderRig.Rest.Y - 1.8f, HolderRig.Rest.Y - 1.2f);
        Assert.InRange(framesToIce * HolderRig.Frame, 0.199f, 0.221f);
        Assert.Equal([GunType.IceGun], rig.Shown);
        Near.Equal(HolderRig.Rest - 3 * Vector3.UnitY, fire.Transform.LocalPosition);

        rig.World.StepSeconds(0.3f);
        rig.Observer.OnChangeGun(GunType.FireGun);
        rig.FramesUntilCurrentIs(GunType.FireGun);
        rig.World.Step(5);
        var fireRising = fire.Transform.LocalPosition.Y;
        rig.World.StepSeconds(0.2f);

        Assert.InRange(fireRising, HolderRig.Rest.Y - 1.8f, HolderRig.Rest.Y - 1.2f);
        Near.Equal(HolderRig.Rest, fire.Transform.LocalPosition);
        Assert.Equal([GunType.FireGun], rig.Shown);
        // The 0 in front is the gun shown at creation; the two switches add 3 for ice and 0 for
        // fire.
        Assert.Equal(",0,3,0", GunsHolder.useGuns);
        Assert.Equal(GunsHolder.useGuns, rig.Holder.UsedGuns);
    }

    [Fact]
    public void ChoosingTheCurrentGunPutsItAwayAndBringsItBack()
    {
        var rig = new HolderRig();
        var fire = rig.Guns[GunType.FireGun];

        rig.Holder.ChangeGun(GunType.FireGun);
        // Nine frames are 0.18 s, just short of the 0.2 s lowering, so the gun must still be
        // visible here.
        rig.World.Step(9);
        var shownWhileLowering = fire.GameObject.ActiveSelf;
        rig.World.StepSeconds(0.5f);

        Assert.True(shownWhileLowering);
        Assert.Equal(1, fire.Resets);
        Near.Equal(HolderRig.Rest, fire.Transform.LocalPosition);
        Assert.Equal([GunType.FireGun], rig.Shown);
        Assert.Equal(",0,0", GunsHolder.useGuns);
    }

    [Fact]
    public void ASecondRequestWhileTheFirstIsLoweringLeavesOnlyTheLastGunShown()
    {
        var rig = new HolderRig();

        rig.Holder.ChangeGun(GunType.IceGun);
        // After 0.06 s ice has been asked for but is not yet current. The second request replaces
        // it, so 3 never enters the list and the result is ",0,2".
        rig.World.Step(3);
        rig.Holder.ChangeGun(GunType.TelekinesisGun);
        rig.World.StepSeconds(0.6f);

        Assert.Equal(GunType.TelekinesisGun, rig.Holder.CurrentGun!.GunType);
        Assert.Equal([GunType.TelekinesisGun], rig.Shown);
        Assert.Equal(",0,2", GunsHolder.useGuns);
    }

    [Fact]
    public void AGunTheHolderLacksIsRefusedWithAWarning()
    {
        var rig = new HolderRig();

        rig.Holder.ChangeGun(GunType.InflationGun);
        rig.World.StepSeconds(0.5f);

        Assert.Equal(GunType.FireGun, rig.Holder.CurrentGun!.GunType);
        Assert.Equal([GunType.FireGun], rig.Shown);
        Assert.Contains(rig.World.Messages, m => m.Message.Contains("InflationGun"));
    }

    [Fact]
    public void EachLevelStartsItsPowerListFromTheSelectedPower()
    {
        var rig = new HolderRig();
        rig.World.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedGun, (int)GunType.IceGun);
        // Leftovers from an earlier level. OnStartGame must replace them with the stored
        // selection, 3 without a leading comma, after which choosing fire appends ",0".
        GunsHolder.useGuns = "0,3,0,2";

        rig.Observer.OnStartGame();
        rig.Observer.OnChangeGun(GunType.FireGun);
        rig.World.StepSeconds(0.5f);

        Assert.Equal("3,0", GunsHolder.useGuns);
    }

    [Fact]
    public void AHolderThatIsGoneNoLongerAnswersTheHub()
    {
        var rig = new HolderRig();
        rig.World.Runtime.Destroy(rig.Holder.GameObject);
        // The step lets the destruction take effect before the Observer raises the next change.
        rig.World.Step();

        rig.Observer.OnChangeGun(GunType.IceGun);
        rig.World.Step();

        Assert.Empty(rig.World.Errors);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void EveryReleaseResetsEveryGunShownOrNot()
    {
        var rig = new HolderRig();

        rig.Holder.ResetGuns();
        rig.Holder.ResetGuns();

        Assert.All(rig.Guns.Values, g => Assert.Equal(2, g.Resets));
    }

    [Fact]
    public void HoldingFeedsOnlyTheCurrentGun()
    {
        var rig = new HolderRig(storedGun: 3);

        rig.Holder.Fire();
        rig.Holder.Fire();

        Assert.Equal(2, rig.Guns[GunType.IceGun].Fires);
        Assert.Equal(0, rig.Guns[GunType.FireGun].Fires + rig.Guns[GunType.TelekinesisGun].Fires);
    }

    /// <summary>
    /// The delay of 0.1 s is five frames. The pointer is released after two, no shot may exist
    /// after four, and after eight the shot has either happened or been dropped because the pointer
    /// was still down.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ATapShootsAfterTheDelayOnlyWhenThePointerIsUpByThen(bool stillHeld, int expectedShots)
    {
        var rig = new HolderRig();
        var fire = rig.Guns[GunType.FireGun];
        rig.World.StepSeconds(0.3f);
        rig.World.Input.PointerDown(new Vector2(270f, 480f));
        rig.World.Step();

        rig.Holder.TryShot(0.1f);
        rig.World.Step(2);
        if (!stillHeld)
            rig.World.Input.PointerUp();
        rig.World.Step(2);
        var shotsBeforeTheDelay = fire.Shots.Count;
        rig.World.Step(4);

        Assert.Equal(0, shotsBeforeTheDelay);
        Assert.Equal(expectedShots, fire.Shots.Count);
        // The shot goes straight ahead from the gun, at its full ray distance.
        if (expectedShots > 0)
            Near.Equal(fire.Transform.Position + fire.Transform.Forward * fire.maxRayDistance, fire.Shots[0]);
    }

    [Fact]
    public void WithoutHandsTheGunsStillWorkAndTheMissingHandsAreReportedOnce()
    {
        var rig = new HolderRig(withHands: false);

        rig.Holder.Fire();
        rig.Holder.ResetGuns();
        rig.Holder.Shot();
        rig.Holder.ChangeGun(GunType.IceGun);
        rig.World.StepSeconds(0.5f);

        rig.World.AssertNoExceptions();
        Assert.Equal(GunType.IceGun, rig.Holder.CurrentGun!.GunType);
        // Four different calls run without hands, yet the error is logged once and does not
        // surface as an exception.
        Assert.Single(rig.World.Errors, e => e.Contains("hands holder"));
        Assert.Single(rig.Guns[GunType.FireGun].Shots);
    }
}
