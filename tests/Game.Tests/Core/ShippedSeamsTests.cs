/*
 * Uses reflection over the game assembly to check that each interface declared there has a
 * concrete implementation there. Interfaces listed in NotBuiltYet are exempt, and the test fails
 * when an entry gains an implementation, so the list cannot go stale.
 */
using Palmstorm.Game.Core;
using Palmstorm.Game.Level;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Tests.Core;

public class ShippedSeamsTests
{
    // Seams whose other side belongs to a part of the game not built yet; each leaves the list when it lands.
    private static readonly Dictionary<Type, string> NotBuiltYet = new()
    {
        [typeof(IBonusLevelCheck)] = "bonus levels are not built, so no scene says it is one",
        [typeof(ITryGunOffer)] = "the try-a-power offer is not built, so nothing lends a power",
        [typeof(ILentGunOffer)] = "the try-a-power offer is not built, so nothing lends a power",
    };

    /// <summary>
    /// A closed generic such as ISeam&lt;int&gt; is not equal to the open ISeam&lt;T&gt; that
    /// GetTypes returns, so generic interfaces are compared by their definition.
    /// </summary>
    private static bool Implements(Type type, Type seam) =>
        type is { IsInterface: false, IsAbstract: false } &&
        type.GetInterfaces().Any(i => i == seam || (i.IsGenericType && i.GetGenericTypeDefinition() == seam));

    [Fact]
    public void EveryInterfaceTheGameDeclaresIsImplementedByShippedCode()
    {
        var types = typeof(Observer).Assembly.GetTypes();
        var seams = types.Where(t => t.IsInterface).ToList();
        var open = seams.Where(s => !NotBuiltYet.ContainsKey(s) && !types.Any(t => Implements(t, s))).Select(s => s.FullName);
        var landed = NotBuiltYet.Keys.Where(s => types.Any(t => Implements(t, s))).Select(s => s.FullName);

        Assert.Empty(open);
        Assert.Empty(landed);
        // Catches an entry whose interface is no longer among those the game assembly declares.
        Assert.All(NotBuiltYet.Keys, s => Assert.Contains(s, seams));
    }
}
