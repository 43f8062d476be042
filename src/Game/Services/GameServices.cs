using Palmstorm.Engine.Host;
using Palmstorm.Game.Core;
using Palmstorm.Services;
using Palmstorm.Services.Analytics;
using Palmstorm.Services.Channel;
using Palmstorm.Services.Haptics;
using Palmstorm.Services.Publisher;

namespace Palmstorm.Game.Services;

/// <summary>
/// The one place game code reaches the outside services. A bundle counts only for the runtime it was bound
/// with, so a test's runtime never talks to another test's services.
/// </summary>
public static class GameServices
{
    private static GameRuntime? boundRuntime;
    private static OutsideServices? bound;

    /// <summary>The services of the game's current runtime, or null when the host gave it none.</summary>
    public static OutsideServices? Current =>
        bound != null && boundRuntime != null && ReferenceEquals(boundRuntime, GameStatics.Runtime) ? bound : null;

    public static IPublisherService? Publisher => Current?.Publisher;

    public static IChannelService? Channel => Current?.Channel;

    public static IAnalyticsService? Analytics => Current?.Analytics;

    public static IHapticsService? Haptics => Current?.Haptics;

    /// <summary>Hands the runtime its services; null unbinds.</summary>
    public static void Bind(GameRuntime? runtime, OutsideServices? services)
    {
        boundRuntime = services == null ? null : runtime;
        bound = services;
    }
}
