/*
 * Covers how the holder picks a skin and moves the hands between guns. HandsRig stores a skin
 * preference, Started initialises the holder and puts the hands on the fire gun, and the tests
 * then raise a skin change or switch guns. A skin change takes two calls in order, the observer's
 * event and then Switch, because the rig has no guns holder to attach the new hands. The
 * assertions follow the active flags, the parents and the tint.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Game.Core;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class HandsHolderTests
{
    [Theory]
    [InlineData(HandsSkin.Standard, HandsSkin.Standard, false)]
    [InlineData(HandsSkin.Beast, HandsSkin.Beast, false)]
    // A stored skin the scene has no hands for keeps the first hands rather than showing none.
    [InlineData(HandsSkin.Cyber, HandsSkin.Standard, true)]
    public void InitializeShowsExactlyTheStoredSkin(HandsSkin stored, HandsSkin shown, bool warned)
    {
        var rig = new HandsRig(stored).Started();

        Assert.Equal(shown, rig.Holder.currentHands!.SkinType);
        Assert.Equal(shown == HandsSkin.Standard, rig.Standard.GameObject.ActiveSelf);
        Assert.Equal(shown == HandsSkin.Beast, rig.Beast.GameObject.ActiveSelf);
        // The rig has no Cyber hands, so that row expects a warning naming the skin, while the
        // other two must not mention it.
        Assert.Equal(warned, rig.World.Messages.Any(m => m.Type == LogType.Warning && m.Message.Contains("Cyber")));
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void ChangingTheSkinOnTheFireGunShowsTheNewHandsThereWithTheFireEffectsAndTint()
    {
        var rig = new HandsRig().Started();
        var fire = rig.Fire;
        // Fixes the starting point: the effect sits on the standard model's tip, so finding it on
        // the beast later proves that it moved.
        Assert.Same(rig.Model.Tips[0], fire.Effects.effects[0].Parent);

        // The hub calls the hands' own switch first, then the guns holder's re-attach.
        rig.Observer.OnChangeHandSkin(HandsSkin.Beast);
        rig.Switch(fire);
        rig.World.Step();

        Assert.False(rig.Standard.GameObject.ActiveSelf);
        Assert.True(rig.Beast.GameObject.ActiveInHierarchy);
        Assert.Same(fire.Transform, rig.Beast.Transform.Parent);
        Assert.Same(fire.Places.idlePosition, rig.Beast.IdlePosition);
        Assert.Same(fire.Effects, rig.Beast.CurrentEffectsHolder);
        // Places and effects pair up by index, so effect 0 must land on place 0 and effect 1 on
        // place 1.
        for (var i = 0; i < 2; i++)
        {
            var effect = fire.Effects.effects[i];
            Assert.Same(rig.Beast.effectsPlaces[i], effect.Parent);
            Assert.True(effect.GameObject.ActiveInHierarchy);
        }
        Assert.Same(fire.Power, rig.Fur.SharedMaterial);
        Assert.Equal(fire.Power.Color, rig.Striped.SharedMaterial!.Color);

        // Later skin changes reach the holder through the hub too, and back again.
        rig.Observer.OnChangeHandSkin(HandsSkin.Standard);
        rig.Switch(fire);
        Assert.True(rig.Standard.GameObject.ActiveSelf);
        Assert.False(rig.Beast.GameObject.ActiveSelf);
        Assert.Same(rig.Model.Tips[1], fire.Effects.effects[1].Parent);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void AGunSwitchMovesTheHandsOntoTheNewGunAndSendsTheOldEffectsHome()
    {
        var rig = new HandsRig().Started();
        var before = rig.Standard.Transform.Position;

        rig.Switch(rig.Ice);

        // The hands keep their place in the world and then glide to the new gun's idle pose.
        Assert.Same(rig.Ice.Transform, rig.Standard.Transform.Parent);
        // No frame has run since the switch, so the match is exact: changing the parent must keep
        // the world position, not the local one.
        Assert.Equal(before, rig.Standard.Transform.Position);
        rig.World.StepSeconds(0.6f);
        // The ice gun stands at X 1 and its idle place adds no X offset, so the hands travel from
        // X 0 to X 1.
        Assert.Equal(rig.Ice.Places.idlePosition!.Position.X, rig.Standard.Transform.Position.X, 3);

        foreach (var effect in rig.Fire.Effects.effects)
        {
            Assert.Same(rig.Fire.Transform, effect.Parent);
            Assert.False(effect.GameObject.ActiveSelf);
        }
        foreach (var effect in rig.Ice.Effects.effects)
        {
            Assert.True(effect.GameObject.ActiveInHierarchy);
            // A zero local position puts the effect exactly on its new parent, with no offset left
            // over from the gun.
            Assert.Equal(System.Numerics.Vector3.Zero, effect.LocalPosition);
        }
        Assert.Same(rig.Ice.Effects.effects[0].Parent, rig.Model.Tips[0]);
        Assert.Same(rig.Ice.Power, rig.Model.Cuffs[0].SharedMaterial);
        rig.World.AssertNoExceptions();
    }
}
