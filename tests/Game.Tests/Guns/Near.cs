/*
 * Compares positions by the straight-line distance between them, so errors on separate axes add
 * up.
 */
using System.Numerics;

namespace Palmstorm.Game.Tests.Guns;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected} within {tolerance}, was {actual}");
    }
}
