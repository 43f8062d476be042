/*
 * Checks what a pair of hands does with a gun's power material and effects when that gun becomes
 * current. Both tests use the rig's beast hands, which have one plain and one textured tinted
 * part. Switch hands the gun's places and effects to the holder, and the assertions then read the
 * renderers and the effects' parents.
 */
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Rendering;
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Hands;

[Collection(GameStateCollection.Name)]
public class HandsEffectsHolderTests
{
    [Fact]
    public void APlainPartTakesThePowerMaterialAndATexturedPartKeepsItsTextureAndTakesTheColour()
    {
        var rig = new HandsRig(HandsSkin.Beast).Started();

        // Fire comes round twice, so the last pass retints a textured part that already carries
        // the ice colour.
        foreach (var gun in new[] { rig.Fire, rig.Ice, rig.Fire })
        {
            rig.Switch(gun);
            Assert.Same(gun.Power, rig.Fur.SharedMaterial);
            var striped = rig.Striped.SharedMaterial!;
            Assert.NotSame(rig.Pattern, striped);
            Assert.Same(rig.FurTexture, striped.MainTexture);
            Assert.Equal(gun.Power.Color, striped.Color);
        }
        // The tint went to the renderer's own copy: the shared pattern and the power materials are untouched.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), rig.Pattern.Color);
        Assert.Equal(new Color(1f, 0.45f, 0.1f), rig.Fire.Power.Color);
        rig.World.AssertNoExceptions();
    }

    [Fact]
    public void EffectsBeyondTheHandsPlacesStayHiddenUnderTheGunWithAWarning()
    {
        var rig = new HandsRig(HandsSkin.Beast).Started();
        var extra = rig.World.Create("FireGunEffectC", rig.Fire.Transform);
        extra.SetActive(false);
        // The beast has two effect places, so this third effect, at index 2, has nowhere to go;
        // the expected warning names that index.
        rig.Fire.Effects.effects = [.. rig.Fire.Effects.effects, extra.Transform];
        rig.Fire.Effects.powerMaterial = null;
        var fur = rig.Fur.SharedMaterial;

        // Going to ice and back makes the holder attach the altered fire effects afresh, and
        // leaves the ice tint as the one to keep.
        rig.Switch(rig.Ice);
        rig.Switch(rig.Fire);

        Assert.Same(rig.Beast.effectsPlaces[1], rig.Fire.Effects.effects[1].Parent);
        Assert.Same(rig.Fire.Transform, extra.Transform.Parent);
        Assert.False(extra.ActiveSelf);
        // No power material: the parts keep the last tint instead of losing their material.
        Assert.Same(rig.Ice.Power, rig.Fur.SharedMaterial);
        Assert.NotSame(fur, rig.Fur.SharedMaterial);
        Assert.Contains(rig.World.Messages, m => m.Type == LogType.Warning && m.Message.Contains("effect 2"));
        Assert.Contains(rig.World.Messages, m => m.Type == LogType.Warning && m.Message.Contains("powerMaterial"));
        rig.World.AssertNoExceptions();
    }
}
