/*
 * Checks that props with a firing or lightning component, which have no health here, show their
 * visual on a hit and hide it once the effect time has passed since the latest hit. EffectRig
 * supplies the step length and the expiry count.
 */
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Enemies.Effects;

[Collection(GameStateCollection.Name)]
public class VisualOnlyEffectTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APropShowsItsVisualForTheTimeAfterTheLastHit(bool lightning)
    {
        var world = new TestWorld(frameLength: EffectRig.Step);
        var prop = world.Create("Prop");
        var visual = world.Create("Visual");
        visual.SetActive(false);
        Action<float, float> hit;
        if (lightning)
        {
            var sparks = prop.AddComponent<SimpleLightningObject>();
            sparks.lightningEffect = visual;
            hit = sparks.Conduct;
            Assert.Same(prop, sparks.Center);
        }
        else
        {
            var flames = prop.AddComponent<SimpleFiringObject>();
            flames.fireEffect = visual;
            hit = flames.Fire;
            Assert.Same(prop, flames.Center);
        }
        world.Step();
        var k = EffectRig.StepsUntilExpiry(0.5f);

        hit(10f, 0.5f);
        world.Step(10);
        hit(10f, 0.5f);
        // With k = 25 this is 34 steps after the first hit but only 24 after the second, so a
        // visual still on proves that the timer restarted.
        world.Step(k - 1);
        Assert.True(visual.ActiveSelf);
        world.Step();

        Assert.False(visual.ActiveSelf);
        Assert.Empty(world.Errors);
    }
}
