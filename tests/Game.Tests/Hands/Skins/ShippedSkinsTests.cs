/*
 * Runs the shipped skins through a full power level instead of the small rig. For each skin the
 * test stores the choice and raises the observer's event, and that alone must swap the hands and
 * attach them to the current gun with its effects and tint. The material name and part count
 * gathered on the way then show that the skins differ.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Hands;
using Palmstorm.Game.Hands.Model;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tests.Guns.Powers;

namespace Palmstorm.Game.Tests.Hands.Skins;

[Collection(GameStateCollection.Name)]
public class ShippedSkinsTests
{
    [Fact]
    public void EachOfTheNineSkinsTakesOverOnTheHubsSkinChangeAndIsPutOnTheCurrentGunWithItsEffectsAndTint()
    {
        var level = new PowerLevel();
        var hands = level.Runtime.FindObjectOfType<HandsHolder>()!;
        var gun = level.Holder.CurrentGun!;
        var effects = gun.GetComponent<HandsEffectsHolder>()!;
        Assert.Equal(9, hands.hands.Length);
        // Nine entries with nine distinct types mean that no skin is listed twice.
        Assert.Equal(9, hands.hands.Select(h => h.SkinType).Distinct().Count());
        var meshes = new HashSet<(string Skin, int Parts)>();

        foreach (var skin in Enum.GetValues<HandsSkin>().Where(s => s != HandsSkin.None).Reverse())
        {
            // The preference is written before the event, so a handler that reads the stored skin
            // finds the new one.
            level.Runtime.Preferences.SetInt(PreferenceKeys.LastSelectedHandSkin, (int)skin);
            Observer.Instance!.OnChangeHandSkin(skin);
            var shown = hands.currentHands!;
            var model = shown.GetComponent<HandModel>()!;

            Assert.Equal(skin, shown.SkinType);
            Assert.Single(hands.hands, h => h.GameObject.ActiveSelf);
            Assert.Same(gun.Transform, shown.Transform.Parent);
            Assert.Same(effects, shown.CurrentEffectsHolder);
            Assert.All(effects.effects, e => Assert.True(e.IsChildOf(shown.Transform), $"{e.GameObject.Name} is not on the {skin} hands"));
            Assert.All(model.Cuffs, c => Assert.Same(effects.powerMaterial, c.SharedMaterial));
            Assert.NotEmpty(model.Tips);
            var parts = new List<Engine.Rendering.MeshRenderer>();
            shown.GetComponentsInChildren(parts);
            meshes.Add((model.skin!.Name, parts.Count));
        }
        // Every skin looks its own: its own skin material, and the shapes differ in their parts.
        Assert.Equal(9, meshes.Select(m => m.Skin).Distinct().Count());
        // Skins may share a part count; five different counts among the nine are enough.
        Assert.True(meshes.Select(m => m.Parts).Distinct().Count() >= 5);
        level.AssertClean();
    }
}
