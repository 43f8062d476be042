/*
 * Checks that GameServices hands out its bound bundle only while the runtime it was bound with is
 * the current one.
 */
using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Game.Services;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Services;

namespace Palmstorm.Game.Tests.Services.Game;

[Collection(GameStateCollection.Name)]
public sealed class GameServicesTests
{
    [Fact]
    public void ABundleServesOnlyTheRuntimeItWasBoundWith()
    {
        var first = new GameRuntime(1);
        GameStatics.Reset(first);
        using var services = OutsideServices.CreateStandIns(new ServiceSettings(), first.Log, () => DateTime.UtcNow);
        GameServices.Bind(first, services);
        var whileBound = GameServices.Publisher;

        // Another runtime hides the bundle without dropping it: returning to the first needs no
        // second Bind.
        GameStatics.Reset(new GameRuntime(2));
        var afterReset = GameServices.Current;
        GameStatics.Reset(first);
        var backAgain = GameServices.Channel;
        // Unbinds before the assertions, so a failing one leaves nothing bound.
        GameServices.Bind(null, null);

        Assert.Same(services.Publisher, whileBound);
        Assert.Null(afterReset);
        Assert.Same(services.Channel, backAgain);
        Assert.Null(GameServices.Current);
    }
}
