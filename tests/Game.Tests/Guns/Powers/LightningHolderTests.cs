/*
 * Checks that LightningHolder shows its effects at once when lit and hides them again when
 * ShowTime has passed, by stepping to either side of that limit.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Guns.Lightning;
using Palmstorm.Game.Tests.Core.Support;

namespace Palmstorm.Game.Tests.Guns.Powers;

[Collection(GameStateCollection.Name)]
public class LightningHolderTests
{
    [Fact]
    public void LightingUpShowsEveryEffectForTwoSeconds()
    {
        var world = new TestWorld();
        world.Add<UsefulMethods>("UsefulMethods");
        var holder = world.Add<LightningHolder>("Robot");
        holder.effects = [world.Create("Spark", holder.Transform), world.Create("Arc", holder.Transform)];
        // Hidden first, so that only LightUp can have made them visible.
        foreach (var effect in holder.effects)
            effect.SetActive(false);

        holder.LightUp();
        var shown = Array.TrueForAll(holder.effects, e => e.ActiveSelf);
        // Stops 0.1 s before the limit; the next 0.2 s end 0.1 s after it.
        world.StepSeconds(LightningHolder.ShowTime - 0.1f);
        var stillShown = Array.TrueForAll(holder.effects, e => e.ActiveSelf);
        world.StepSeconds(0.2f);

        Assert.True(shown);
        Assert.True(stillShown);
        Assert.DoesNotContain(holder.effects, e => e.ActiveSelf);
        world.AssertNoExceptions();
    }
}
